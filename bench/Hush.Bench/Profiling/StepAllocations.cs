namespace Hush.Bench.Profiling;

/// <summary>
/// Attached last, so its hooks close each stretch of the frame order: the bytes this thread
/// allocated from the frame's input step to its physics steps (starts, physics callbacks and
/// steps), to navigation (frame callbacks, routines, tweens, agents), to animation, to the late
/// frame's end (late callbacks, camera), and to the end of the frame (drawing hook, destroys).
/// `profile --trace-alloc` prints them for every measured frame that allocated; a closer look
/// (per component, per routine) then finds the source.
/// </summary>
sealed class StepAllocations : WorldSystem
{
    public static readonly string[] Stretches = ["input", "starts and physics steps (in a frame without one: up to navigation)", "frame callbacks, routines, tweens, navigation", "animation", "late frame, camera", "drawing, end of frame"];
    public readonly long[] Bytes = new long[Stretches.Length];
    long _last;
    int _stretch;

    void Mark(int stretch)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        Bytes[_stretch] += now - _last;
        _last = now;
        _stretch = stretch;
    }

    public void BeginFrame()
    {
        Array.Clear(Bytes);
        _stretch = 0;
        _last = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Closes the last stretch (call after the tick and the draw list).</summary>
    public void EndFrame() => Mark(_stretch);

    public override void SampleInput() => Mark(1);
    public override void PhysicsStep(float dt) => Mark(2);
    public override void UpdateNavigation(float dt) => Mark(3);
    public override void UpdateAnimation(float dt) => Mark(4);
    public override void AfterLateFrame(float dt) => Mark(5);
    public override void EndOfFrame() => Mark(5);

    public string Describe()
    {
        var parts = new List<string>();
        for (int i = 0; i < Bytes.Length; i++) if (Bytes[i] != 0) parts.Add($"{Stretches[i]} {Bytes[i]} B");
        return string.Join(", ", parts);
    }
}
