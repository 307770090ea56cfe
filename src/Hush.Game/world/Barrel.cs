using System.Collections;

/// <summary>
/// An explosive barrel with a wick laid along the ground. Standing in its zone fills the arson
/// bar; once full, a flame runs along the wick from its far end to the barrel, which then blows
/// up: every living enemy in range dies once, a player in range is hurt once, and the barrel is gone.
/// </summary>
public sealed class Barrel : Behaviour
{
    const int EnemyLayer = 10;
    const int PlayerLayer = 6;

    [Authored] internal float _effectiveRange = 3;
    [Authored] internal Entity _wickZone = null!;
    [Authored] internal UIImage _barValue = null!;
    internal bool _playerInZone;
    internal bool _used;
    internal Spline? _path;
    WickLine? _wickLine;

    // The blast's calls into the enemies and the player, replaceable so the blast can be watched on its own.
    internal Action<EnemyCore, Vector3> _killEnemy = static (enemy, point) => enemy.KillByExplosion(point);
    internal Action<float> _hurtPlayer = static size => Player.Instance!.Damage(size);

    readonly List<Collider> _hits = new();
    internal readonly List<EnemyCore> _victims = new();

    public override void OnStart()
    {
        _path = GetComponentInChildren<Spline>();
        _wickLine = GetComponentInChildren<WickLine>();
        // The disc marks the trigger, which a level may move to the wick's far end, away from the barrel.
        var zone = GetComponent<SphereCollider>();
        if (zone != null)
        {
            var disc = _wickZone.Transform.LocalPosition;
            _wickZone.Transform.LocalPosition = new Vector3(zone.Center.X, disc.Y, zone.Center.Z);
        }
        StartRoutine(BarrelRoutine());
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (_playerInZone || _used || other.Entity.Tag != "Player") return;
        _barValue.FillAmount = 0;
        _playerInZone = true;
        PlaySound(AudioManager.SoundType.ActivateTrap);
        Player.Instance!.Looting = true;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (_used || other.Entity.Tag != "Player") return;
        _playerInZone = false;
        Player.Instance!.Looting = false;
    }

    public override void OnPhysicsStep()
    {
        if (_used) return;
        Indicator.SetActive(_playerInZone);
        if (_playerInZone) _barValue.FillAmount += Configuration.Data.BarrelArsonTimeMult * 0.2f * Time.PhysicsDelta;
    }

    Entity Indicator => _barValue.Transform.Parent!.Entity;

    IEnumerator BarrelRoutine()
    {
        yield return Wait.Until(() => _barValue.FillAmount == 1f);
        Player.Instance!.Looting = false;
        _used = true;
        Lit?.Invoke(this);
        Indicator.SetActive(false);
        _wickZone.SetActive(false);
        var fire = PlayTemplates.Effect("Effects/WickFire")?.Instantiate(Transform);
        // A barrel without a spline burns like one with no nodes: it goes off at once.
        float t = (_path?.NodeCount ?? 0) - 1;
        while (t >= 0)
        {
            var local = _path!.Sample(t);
            if (fire != null) fire.Transform.Position = Transform.TransformPoint(local);
            _wickLine?.ShowUpTo(t);
            yield return Wait.Frame;
            t -= 0.35f * Configuration.Data.BarrelFlameSpeedMult * Time.Delta;
        }
        Explode();
    }

    /// <summary>Raised when the player has lit a barrel's wick (the statistics count it).</summary>
    public static Action<Barrel>? Lit;

    void Explode()
    {
        var centre = Transform.Position;
        _victims.Clear();
        Physics.OverlapSphere(centre, _effectiveRange, 1 << EnemyLayer, _hits);
        for (int i = 0; i < _hits.Count; i++)
        {
            var enemy = _hits[i].GetComponentInParent<EnemyCore>();
            if (enemy != null && !_victims.Contains(enemy)) _victims.Add(enemy);
        }
        for (int i = 0; i < _victims.Count; i++) _killEnemy(_victims[i], centre);

        if (Physics.OverlapSphere(centre, _effectiveRange, 1 << PlayerLayer, _hits) > 0)
            _hurtPlayer(Configuration.Data.BarrelPlayerDamage);
        _hits.Clear();

        Haptics.Heavy();
        OffscreenMarkers.Show(centre, OffscreenMarkers.Kind.Blast);
        PlaySound(AudioManager.SoundType.BarrelExplosion);
        PlayTemplates.Effect("Effects/BarrelExplosion")?.Instantiate(centre + 2f * Vector3.UnitY, Quaternion.Identity);
        Entity.Destroy();
    }


    void PlaySound(AudioManager.SoundType sound)
    {
        // The manager is remembered past its scene; only a live one of this world plays.
        var audio = AudioManager.Instance;
        if (audio.IsAlive() && audio!.World == World) audio.Play(sound, 1);
    }
}
