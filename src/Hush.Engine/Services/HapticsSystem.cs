namespace Hush.Engine;

/// <summary>
/// Records the haptic feedback that was delivered and turns it into a short camera shake.
/// The renderer adds <see cref="ShakeOffset"/> to the main camera's position, along the camera's
/// own right and up axes, each frame it draws; it is zero when nothing shakes or haptics are off.
/// The shake runs on unscaled time, so it still plays while the game is paused.
/// </summary>
public sealed class HapticsSystem : WorldSystem
{
    /// <summary>One delivered feedback: its kind and the world frame it came in.</summary>
    public readonly record struct Feedback(HapticKind Kind, long Frame);

    // Strength (world units at the peak) and duration per kind, in the order of HapticKind.
    static readonly (float amplitude, float duration)[] Shapes =
    [
        (0.05f, 0.30f),  // Success: a soft, longer buzz
        (0.10f, 0.40f),  // Failure
        (0.03f, 0.10f),  // Light
        (0.07f, 0.18f),  // Medium
        (0.16f, 0.35f),  // Heavy
    ];

    readonly List<Feedback> _delivered = new();
    bool _enabled = true;
    float _amplitude, _duration, _age;
    double _phase;

    /// <summary>The global switch; turning it off also stops a shake at once.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (!value) { _amplitude = 0; ShakeOffset = Vector2.Zero; }
        }
    }

    /// <summary>
    /// True keeps the picture still: feedback is still delivered and recorded, but the camera is
    /// not shaken (a "reduce motion" choice of the game sets it).
    /// </summary>
    public bool ShakeOff { get; set; }

    /// <summary>Every feedback delivered (dropped ones are not listed), in order.</summary>
    public IReadOnlyList<Feedback> Delivered => _delivered;

    /// <summary>The camera's displacement this frame: x along its right, y along its up, in world units.</summary>
    public Vector2 ShakeOffset { get; private set; }

    /// <summary>Current strength of the shake, 0 (still) to the peak amplitude of the kind that started it.</summary>
    public float ShakeStrength => _amplitude <= 0 || _age >= _duration ? 0 : _amplitude * Falloff(_age / _duration);

    public void Play(HapticKind kind)
    {
        if (!_enabled) return;
        _delivered.Add(new Feedback(kind, World.Clock.FrameCount));
        if (ShakeOff) return;
        var (amplitude, duration) = Shapes[(int)kind];
        // A weaker kind does not cut a stronger shake short.
        if (amplitude >= ShakeStrength)
        {
            _amplitude = amplitude;
            _duration = duration;
            _age = 0;
        }
    }

    public void ClearRecord() => _delivered.Clear();

    public override void AfterLateFrame(float dt)
    {
        if (_amplitude <= 0) return;
        if (ShakeOff)
        {
            _amplitude = 0;
            ShakeOffset = Vector2.Zero;
            return;
        }
        // The frame being finished shows the shake at the age it has now, so a shake begun this
        // frame is drawn at its peak (and a short one is seen at all at a low frame rate); then it ages.
        float strength = ShakeStrength;
        if (strength <= 0)
        {
            _amplitude = 0;
            ShakeOffset = Vector2.Zero;
            return;
        }
        // Two incommensurate sines wander without repeating and leave the world's Rand untouched.
        double a = _phase * 2 * Math.PI;
        ShakeOffset = strength * new Vector2((float)Math.Sin(a * 23.0), (float)Math.Sin(a * 31.7 + 1.3));
        _phase += World.Clock.UnscaledDelta;
        _age += World.Clock.UnscaledDelta;
    }

    static float Falloff(float u) => (1 - u) * (1 - u);
}
