/// <summary>
/// An alarm: one second after an alert starts it sends every patrolling enemy within its range
/// after the player, optionally showing a ring effect sized to the range.
/// </summary>
public class SignallingCore : Behaviour
{
    const int EnemyLayerMask = 1 << 10;

    [Authored] internal float _effectiveRange = 3;
    [Authored] internal float _positionY = 0.01f;
    [Authored] internal bool _showEffect;
    internal ParticleSystem? _alertEffect;

    readonly List<Collider> _found = new();
    static readonly WaitSeconds AlertDelay = new(1f);

    public override void OnCreate()
    {
        var template = PlayTemplates.Effect("Effects/AlertEffect");
        if (template == null) return;
        var effect = template.Instantiate(null);
        _alertEffect = effect.GetComponentInChildren<ParticleSystem>(includeInactive: true);
        if (_alertEffect == null) return;
        var t = _alertEffect.Transform;
        t.LocalScale = new Vector3(_effectiveRange);
        t.SetParent(Transform, keepWorld: true);
        t.LocalPosition = new Vector3(0, _positionY, 0);
        t.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Starts one alert; several may run at once. The start hook and the effect run inside this call.</summary>
    public void Alert() => StartRoutine(AlertRoutine());

    protected virtual void OnStartAlert() { }

    protected virtual void OnEndAlert() { }

    System.Collections.IEnumerator AlertRoutine()
    {
        OnStartAlert();
        if (_showEffect) _alertEffect?.Play();
        OffscreenMarkers.Show(Transform.Position, OffscreenMarkers.Kind.Alarm);
        yield return AlertDelay;
        // The range is taken around where the alarm is now, not where it was when the alert began.
        Physics.OverlapSphere(Transform.Position, _effectiveRange, EnemyLayerMask, _found);
        for (int i = 0; i < _found.Count; i++) _found[i].GetComponentInParent<EnemyCore>()?.AttackPlayer(false);
        _found.Clear();
        OnEndAlert();
    }
}
