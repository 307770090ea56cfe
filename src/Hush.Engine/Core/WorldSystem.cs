namespace Hush.Engine;

/// <summary>
/// A subsystem of a world (physics, navigation, animation, UI, audio ...). Each hook runs at its
/// place in the frame order of World.Tick; systems run in the order they were added.
/// </summary>
public abstract class WorldSystem
{
    public World World { get; internal set; } = null!;

    /// <summary>Called once when the system joins its world.</summary>
    public virtual void OnAttach() { }
    /// <summary>Step 2: sample input for this frame.</summary>
    public virtual void SampleInput() { }
    /// <summary>Step 4, after every component's OnPhysicsStep: sync, step, write back, triggers.</summary>
    public virtual void PhysicsStep(float dt) { }
    /// <summary>Step 8.</summary>
    public virtual void UpdateNavigation(float dt) { }
    /// <summary>Step 9.</summary>
    public virtual void UpdateAnimation(float dt) { }
    /// <summary>Step 10, after every OnLateFrame (the virtual camera places the main camera here).</summary>
    public virtual void AfterLateFrame(float dt) { }
    /// <summary>Step 12, after destroyed entities were removed.</summary>
    public virtual void EndOfFrame() { }
    /// <summary>The world is shutting down.</summary>
    public virtual void OnShutdown() { }
}
