/// <summary>The alarm a screaming zombie carries: its ring is drawn 1.3 times the wake range, and its outline is off while the alert runs.</summary>
public sealed class ZombieScream : SignallingCore
{
    public override void OnCreate()
    {
        base.OnCreate();
        if (_alertEffect != null) _alertEffect.Transform.LocalScale *= 1.3f;
    }

    protected override void OnStartAlert() => SetOutline(false);

    protected override void OnEndAlert() => SetOutline(true);

    void SetOutline(bool on)
    {
        var outline = GetComponent<Outline>();
        if (outline != null) outline.Enabled = on;
    }
}
