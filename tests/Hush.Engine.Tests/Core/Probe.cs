namespace Hush.Engine.Tests.Core;

/// <summary>A component that writes each lifecycle call it receives into a shared journal.</summary>
public class Probe : Behaviour
{
    // Test classes run in parallel on their own threads, each with its own world.
    [ThreadStatic] static List<string>? _journal;
    public static List<string> Journal { get => _journal ??= new(); set => _journal = value; }
    string? _label;
    public string Label { get => _label ?? Entity.Name; set => _label = value; }
    public Action<Probe>? OnFrameAction, OnCreateAction, OnStartAction;

    void Note(string what) => Journal.Add($"{Label}.{what}");

    public override void OnCreate() { Note("Create"); OnCreateAction?.Invoke(this); }
    public override void OnEnable() => Note("Enable");
    public override void OnStart() { Note("Start"); OnStartAction?.Invoke(this); }
    public override void OnFrame() { Note("Frame"); OnFrameAction?.Invoke(this); }
    public override void OnLateFrame() => Note("Late");
    public override void OnPhysicsStep() => Note("Physics");
    public override void OnDisable() => Note("Disable");
    public override void OnDestroy() => Note("Destroy");
}

public static class ProbeFactory
{
    public static Probe Add(Entity e, string label)
    {
        var p = e.AddComponent<Probe>();
        p.Label = label;
        return p;
    }
}
