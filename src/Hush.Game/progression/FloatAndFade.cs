/// <summary>Moves a UI element up and fades its group out: the motion of the floating reward text.</summary>
public sealed class FloatAndFade : Behaviour
{
    /// <summary>Canvas units risen over the whole motion.</summary>
    public float Rise = 140;
    public float Duration = 1.6f;
    /// <summary>Seconds at full opacity before the fade begins.</summary>
    public float FadeDelay = 0.6f;

    UIRect? _rect;
    UIGroup? _group;
    float _time;

    public override void OnStart()
    {
        _rect = GetComponent<UIRect>();
        _group = GetComponent<UIGroup>();
    }

    public override void OnFrame()
    {
        if (_time >= Duration) return;
        float dt = MathF.Min(Time.Delta, Duration - _time);
        _time += dt;
        if (_rect != null) _rect.Position += new Vector2(0, Rise * dt / Duration);
        if (_group != null && _time > FadeDelay)
            _group.Alpha = 1f - (_time - FadeDelay) / MathF.Max(Duration - FadeDelay, 1e-4f);
    }
}
