namespace Hush.Engine;

/// <summary>Advances every tween of a world once per frame, in the order they were started.</summary>
public sealed class TweenRunner
{
    readonly List<Tween> _tweens = new();

    public int Count => _tweens.Count;

    internal T Add<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }

    internal void Tick(float delta)
    {
        int count = _tweens.Count;  // tweens started by a completion wait for the next frame
        int write = 0;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.Advance(delta)) _tweens[write++] = t;
        }
        for (int i = count; i < _tweens.Count; i++) _tweens[write++] = _tweens[i];
        if (write < _tweens.Count) _tweens.RemoveRange(write, _tweens.Count - write);
    }
}

/// <summary>Starting points for tweens; starting one never cancels another on the same target.</summary>
public static class TweenExtensions
{
    internal static TweenRunner Runner => World.Current.Tweens;

    public static Tween TweenLocalMove(this Transform t, Vector3 end, float duration) =>
        Runner.Add(new Vector3Tween(() => t.LocalPosition, v => t.LocalPosition = v, end, duration, t.Entity));

    public static Tween TweenMove(this Transform t, Vector3 end, float duration) =>
        Runner.Add(new Vector3Tween(() => t.Position, v => t.Position = v, end, duration, t.Entity));

    /// <summary>Rotates to the Euler angles: the shortest way as a rotation, or through the angles themselves.</summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 euler, float duration, bool shortestWay = true) =>
        shortestWay
            ? Runner.Add(new RotationTween(t, () => MathX.FromEuler(euler), duration))
            : Runner.Add(new EulerTween(t, euler, duration));

    /// <summary>Turns to face a world point (taken when the tween begins).</summary>
    public static Tween TweenLookAt(this Transform t, Vector3 point, float duration) =>
        Runner.Add(new RotationTween(t, () =>
        {
            var dir = point - t.Position;
            if (dir.LengthSquared() < 1e-12f) return t.LocalRotation;
            var world = MathX.LookRotation(dir, Vector3.UnitY);
            return t.Parent == null ? world : Quaternion.Inverse(t.Parent.Rotation) * world;
        }, duration));

    public static Tween TweenScale(this Transform t, Vector3 end, float duration) =>
        Runner.Add(new Vector3Tween(() => t.LocalScale, v => t.LocalScale = v, end, duration, t.Entity));

    public static Tween TweenLocalJump(this Transform t, Vector3 end, float height, int jumps, float duration) =>
        Runner.Add(new JumpTween(t, end, height, jumps, duration));
}
