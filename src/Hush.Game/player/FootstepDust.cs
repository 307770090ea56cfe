/// <summary>
/// Puffs of dust at the feet of a moving character: the player whenever it walks, an enemy only
/// while it runs after the player. They come from one looping emitter under the character, whose
/// particles live in its fixed buffer; it plays while the character moves and stops a moment after
/// it halts, and puffs already out fade where they fell.
/// </summary>
public sealed class FootstepDust : Behaviour
{
    const string EffectPath = "Effects/FootstepDust";
    /// <summary>Faster than this (units per second) is a jump into place, not a step.</summary>
    const float MaxStepSpeed = 12f;
    /// <summary>Seconds without moving before the feet stop raising dust, so a stutter does not restart it.</summary>
    const float StopDelay = 0.15f;

    /// <summary>Ground speed, units per second, from which the feet raise dust.</summary>
    public float MinSpeed = 0.6f;

    ParticleSystem? _dust;
    EnemyCore? _enemy;
    bool _isEnemy;
    Vector3 _last;
    float _still;

    /// <summary>The emitter under the character, once it has started.</summary>
    public ParticleSystem? Emitter => _dust;

    public override void OnStart()
    {
        _enemy = GetComponent<EnemyCore>();
        _isEnemy = _enemy != null;
        _last = Transform.Position;
        var template = PlayTemplates.Effect(EffectPath);
        if (template == null) return;
        var local = template.Instantiate(Transform).Transform;
        _dust = local.Entity.GetComponent<ParticleSystem>();
    }

    public override void OnLateFrame()
    {
        var position = Transform.Position;
        var moved = position - _last;
        _last = position;
        float dt = Time.Delta;
        if (_dust == null || dt <= 0) return;
        float speed = MathF.Sqrt(moved.X * moved.X + moved.Z * moved.Z) / dt;
        bool stepping = speed >= MinSpeed && speed <= MaxStepSpeed && Running;
        if (stepping)
        {
            _still = 0;
            if (!_dust.IsEmitting) _dust.Play(false);
        }
        else if (_dust.IsEmitting && (_still += dt) >= StopDelay) _dust.Stop(false);
    }

    bool Running => !_isEnemy || (_enemy.IsAlive() && _enemy!.MyStatus == EnemyCore.Status.Awake);
}
