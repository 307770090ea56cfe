namespace Hush.Engine;

/// <summary>
/// Step 9 of the frame: updates every enabled animator of the world in the order they were
/// enabled. Disabled animators are not in the list at all. The desktop host may set a visibility
/// test; an animator it rejects keeps its state machine running (the game reads states and
/// times) but samples and writes no pose.
/// </summary>
public sealed class AnimationSystem : WorldSystem
{
    readonly List<Animator?> _animators = new();
    bool _iterating, _holes;

    /// <summary>(world position, radius) → whether the character can be seen; null: everything is visible.</summary>
    public Func<Vector3, float, bool>? VisibilityTest { get; set; }

    /// <summary>Animators that are updated each frame.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _animators.Count; i++) if (_animators[i] != null) n++;
            return n;
        }
    }

    internal void Add(Animator animator)
    {
        if (animator._registered) return;
        animator._registered = true;
        _animators.Add(animator);
    }

    internal void Remove(Animator animator)
    {
        if (!animator._registered) return;
        animator._registered = false;
        int i = _animators.IndexOf(animator);
        if (i < 0) return;
        if (_iterating) { _animators[i] = null; _holes = true; }
        else _animators.RemoveAt(i);
    }

    public override void UpdateAnimation(float dt)
    {
        _iterating = true;
        try
        {
            var test = VisibilityTest;
            for (int i = 0; i < _animators.Count; i++)
            {
                var a = _animators[i];
                if (a == null) continue;
                bool visible = test == null || a.CullingMode == AnimatorCullingMode.AlwaysAnimate || test(a.Transform.Position, a.CullingRadius);
                a.Tick(dt, visible);
            }
        }
        finally
        {
            _iterating = false;
            if (_holes)
            {
                _holes = false;
                _animators.RemoveAll(a => a == null);
            }
        }
    }
}

public enum AnimatorCullingMode
{
    /// <summary>Poses are written even when the character cannot be seen.</summary>
    AlwaysAnimate,
    /// <summary>Off screen, states and times still advance but no pose is sampled or written.</summary>
    CullUpdateTransforms,
}
