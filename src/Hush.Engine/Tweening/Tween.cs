namespace Hush.Engine;

/// <summary>
/// A value driven from its start to its end over a duration. The start is read when the tween
/// first advances, so a tween created now picks up whatever the value is on its first frame.
/// A tween bound to an entity stops silently once that entity is destroyed. Default ease: out-quad.
/// </summary>
public abstract class Tween
{
    Action? _onComplete;

    protected Tween(float duration, Entity? target)
    {
        Duration = MathF.Max(0f, duration);
        Target = target;
    }

    public float Duration { get; }
    public float Elapsed => (float)_elapsed;
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public Entity? Target { get; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    public bool IsActive => !IsComplete && !IsKilled;
    bool _begun;
    double _elapsed;  // double: summing thousands of tiny float frames drifts

    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration, Entity? target = null) =>
        TweenExtensions.Runner.Add(new FloatTween(getter, setter, end, duration, target));

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, Entity? target = null) =>
        TweenExtensions.Runner.Add(new Vector3Tween(getter, setter, end, duration, target));

    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    public Tween OnComplete(Action action) { _onComplete += action; return this; }

    /// <summary>Stops the tween where it is; its completion is not called.</summary>
    public void Kill() => IsKilled = true;

    /// <summary>Jumps to the end value and completes.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        Advance(float.PositiveInfinity);
    }

    protected abstract void Begin();
    protected abstract void Apply(float eased, float linear);

    /// <summary>Returns false once the tween is finished or stopped.</summary>
    internal bool Advance(float delta)
    {
        if (!IsActive) return false;
        if (Target != null && Target.IsDestroyed) { IsKilled = true; return false; }
        if (!_begun) { _begun = true; Begin(); }
        _elapsed = Math.Min(Duration, _elapsed + delta);
        float t = _elapsed >= Duration - Time.TimerTolerance ? 1f : (float)(_elapsed / Duration);
        Apply(Easing.Evaluate(Ease, t), t);
        if (t < 1f) return true;
        IsComplete = true;
        _onComplete?.Invoke();
        return false;
    }
}

public sealed class FloatTween(Func<float> getter, Action<float> setter, float end, float duration, Entity? target)
    : Tween(duration, target)
{
    float _start;
    protected override void Begin() => _start = getter();
    protected override void Apply(float eased, float linear) => setter(eased >= 1f && linear >= 1f ? end : _start + (end - _start) * eased);
}

public sealed class Vector3Tween(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, Entity? target)
    : Tween(duration, target)
{
    Vector3 _start;
    protected override void Begin() => _start = getter();
    protected override void Apply(float eased, float linear) => setter(linear >= 1f ? end : _start + (end - _start) * eased);
}

public sealed class RotationTween(Transform transform, Func<Quaternion> endRotation, float duration) : Tween(duration, transform.Entity)
{
    Quaternion _start, _end;
    protected override void Begin() { _start = transform.LocalRotation; _end = endRotation(); }
    protected override void Apply(float eased, float linear) =>
        transform.LocalRotation = linear >= 1f ? _end : Quaternion.Slerp(_start, _end, eased);
}

/// <summary>Turns through the Euler angles themselves, so 0 → 360 makes a full turn.</summary>
public sealed class EulerTween(Transform transform, Vector3 endEuler, float duration) : Tween(duration, transform.Entity)
{
    Vector3 _start;
    protected override void Begin() => _start = transform.LocalEulerAngles;
    protected override void Apply(float eased, float linear) =>
        transform.LocalEulerAngles = linear >= 1f ? endEuler : _start + (endEuler - _start) * eased;
}

/// <summary>Moves to the end point while hopping: the height follows |sin| over the given number of jumps.</summary>
public sealed class JumpTween(Transform transform, Vector3 end, float height, int jumps, float duration) : Tween(duration, transform.Entity)
{
    Vector3 _start;
    protected override void Begin() => _start = transform.LocalPosition;
    protected override void Apply(float eased, float linear)
    {
        if (linear >= 1f) { transform.LocalPosition = end; return; }
        var p = Vector3.Lerp(_start, end, eased);
        p.Y += height * MathF.Abs(MathF.Sin(MathF.PI * Math.Max(1, jumps) * linear));
        transform.LocalPosition = p;
    }
}
