/*
 * Builds a throwaway headless world for the physics tests. The scene owns the host, its helpers
 * create entities that already carry one configured collider or a character mover, and stepping
 * the host lets the simulation act on them. Entities are made without being handed a world, so
 * create the scene first and dispose it last. A small behaviour beside it keeps trigger callbacks
 * as strings, in the order they came.
 */
namespace Hush.Engine.Tests.PhysicsLayer;

/// <summary>A headless world with helpers to place colliders; 50 frames per second, one physics step per frame.</summary>
public sealed class PhysicsScene : IDisposable
{
    /// <summary>
    /// These are layer indices, not masks; a query needs the shifted bit, so Enemy becomes 1
    /// &lt;&lt; 10 = 1024.
    /// </summary>
    public const int Default = 0, IgnoreRaycast = 2, PlayerLayer = 6, DeadBody = 8, Victim = 9, Enemy = 10;

    public readonly HeadlessHost Host = new(frameTime: 0.02f);

    public World World => Host.World;

    public Entity Box(string name, Vector3 position, Vector3 size, int layer = Default, bool trigger = false, bool isStatic = true)
    {
        var e = new Entity(name) { Layer = layer, IsStatic = isStatic };
        e.Transform.Position = position;
        var c = e.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return e;
    }

    public Entity Sphere(string name, Vector3 position, float radius, int layer = Default, bool trigger = false)
    {
        var e = new Entity(name) { Layer = layer };
        e.Transform.Position = position;
        var c = e.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return e;
    }

    /// <summary>A 40 x 40 static floor whose top is at y = 0.</summary>
    public Entity Floor() => Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));

    public CharacterMover Mover(Vector3 feet, float radius = 0.3f, float height = 1.8f, int layer = PlayerLayer)
    {
        var e = new Entity("Mover") { Layer = layer, Tag = "Player" };
        e.Transform.Position = feet;
        var m = e.AddComponent<CharacterMover>();
        m.Radius = radius;
        m.Height = height;
        // Lifts the centre by half the height so the entity's position is at the feet: a height of
        // 1.8 puts the centre at 0.9.
        m.Center = new Vector3(0, height / 2, 0);
        return m;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes each trigger callback it receives as "enter:Other" / "exit:Other".</summary>
public sealed class TriggerLog : Behaviour
{
    public readonly List<string> Events = new();
    public override void OnTriggerEnter(Collider other) => Events.Add("enter:" + other.Name);
    public override void OnTriggerExit(Collider other) => Events.Add("exit:" + other.Name);
}
