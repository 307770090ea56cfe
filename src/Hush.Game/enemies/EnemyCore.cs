/// <summary>
/// An enemy of a level: its status, navigation agent, animation, health and ragdoll, and the
/// patrol and move routines that walk it along the path above it. Perception, pursuit and death
/// live in the other parts of this class.
/// </summary>
public partial class EnemyCore : Behaviour
{
    public enum Status { Patrol = 0, Awake = 1, Dead = 2, Searching = 3 }

    public enum VisionStatus { Default = 0, Danger = 1, Haunts = 2 }

    const float PointReachedDistance = 0.5f;

    public Status MyStatus { get; private set; }
    public VisionCone Vision { get; private set; } = null!;

    internal NavAgent? _ai;
    internal Vector3 _targetPoint;
    internal VertexPath? _patrolPath;
    internal Animator _animator = null!;
    internal float _targetMoveState;
    internal float _currentMoveState;
    internal float _health;
    internal Rigidbody[] _myRigidbodies = [];
    internal float _startSpeed;
    internal ZombieScream? _scream;
    internal float _hauntTime;
    internal float _attackDelayTimer;
    internal Rigidbody? _headObject;
    internal float _playerInVisionTime;
    internal HealthBar _healthBar = null!;

    // Wait objects are reused by every yield, so the routines allocate nothing per frame.
    readonly WaitSeconds _tenthSecond = new(0.1f);
    WaitCondition _untilPatrolPointReached = null!;

    static Configuration Config => Configuration.Data;

    public override void OnCreate()
    {
        // Bones get their bodies first, so the ragdoll is found below like any authored one.
        GetComponent<EnemyRagdoll>()?.Build();

        _ai = GetComponent<NavAgent>();
        _patrolPath = GetComponentInParent<VertexPath>();
        _animator = GetComponentInChildren<Animator>()!;
        Vision = GetComponentInChildren<VisionCone>()!;
        _myRigidbodies = Entity.GetComponentsInChildren<Rigidbody>().ToArray();
        _scream = GetComponent<ZombieScream>();
        _headObject = _animator.GetBone(HumanBone.Head)?.Entity.GetComponent<Rigidbody>();

        MyStatus = Status.Patrol;
        Vision.EnemyCore = this;
        Vision.vision_angle = Config.EnemyVisionRange;
        if (_ai != null) _ai.UpdateRotation = false;

        _targetMoveState = _currentMoveState = 1;
        _health = 100;
        _startSpeed = _ai?.Speed ?? 0;
        _attackDelayTimer = Config.EnemyAttackDelay;
        _healthBar = HealthBar.Create(Transform);
        ReturnToDefaultSpeed();
        ActivePhysics(false, false);

        _untilPatrolPointReached = new WaitCondition(PatrolPointReached, true);
        CreatePursuitWaits();
    }

    public override void OnStart()
    {
        RandomizeStartAnimation();
        ChangeVisionStatus(VisionStatus.Default);
        if (_patrolPath != null) StartRoutine(PatrolRoutine());
        StartRoutine(MoveRoutine());
    }

    public override void OnFrame()
    {
        CheckHauntStatus();
        UpdateMoveState();
        LookAtTarget();
    }

    /// <summary>Switches the ragdoll: active bodies are dynamic with colliders on; onlyColliders leaves the kinematic flags alone.</summary>
    public void ActivePhysics(bool active, bool onlyColliders)
    {
        foreach (var body in _myRigidbodies)
        {
            if (!onlyColliders) body.IsKinematic = !active;
            var collider = body.Entity.GetComponent<Collider>();
            if (collider != null) collider.Enabled = active;
        }
    }

    void ReturnToDefaultSpeed()
    {
        if (_ai.IsAlive())
        {
            _ai!.AngularSpeed = 120;
            _ai.StoppingDistance = 0;
            _ai.Speed = _startSpeed * Config.EnemyPatrolSpeed;
        }
        _animator.SetFloat("MoveSpeed", Config.EnemyPatrolSpeed);
    }

    void RandomizeStartAnimation()
    {
        float t = Rand.Range(0f, 0.8f);
        _animator.Play("Movement", 0, t);
        _animator.Play("Movement", 1, t);
    }

    void UpdateMoveState()
    {
        float d = _targetMoveState - _currentMoveState;
        float s = Time.Delta;
        _currentMoveState = MathF.Abs(d) <= s ? _targetMoveState : _currentMoveState + s * MathF.Sign(d);
        _animator.SetFloat("MoveState", _currentMoveState);
    }

    void LookAtTarget()
    {
        if (MyStatus == Status.Dead || !_ai.IsAlive()) return;
        var v = _ai!.SteeringTarget - Transform.Position;
        float length = v.Length();
        v = length <= 1e-5f ? Vector3.Zero : v / length;
        v.Y = 0;
        var look = v == Vector3.Zero ? Quaternion.Identity : MathX.LookRotation(v, Vector3.UnitY);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, MathF.Min(2 * Time.Delta, 1));
    }

    bool PatrolPointReached() =>
        MyStatus == Status.Patrol && Vector3.Distance(Transform.Position, _targetPoint) < PointReachedDistance;

    /// <summary>Walks the path's points in order, then from the last straight back to the first, for ever.</summary>
    System.Collections.IEnumerator PatrolRoutine()
    {
        while (true)
        {
            for (int i = 0; i < _patrolPath!.NumPoints; i++)
            {
                _targetPoint = _patrolPath.GetPoint(i);
                yield return _untilPatrolPointReached;
            }
            yield return Wait.Frame;
        }
    }

    /// <summary>The only code that sends the agent anywhere: to the target point, then a look through the cone.</summary>
    System.Collections.IEnumerator MoveRoutine()
    {
        while (true)
        {
            if (!_ai.IsAlive() || !_ai!.IsOnNavMesh || _ai.IsStopped || MyStatus == Status.Dead)
            {
                yield return Wait.Frame;
                continue;
            }
            _ai.SetDestination(_targetPoint);
            bool seen = Vision.TargetInView;
            yield return BeginSightStep(seen);
            if (seen) EndSightStep();
        }
    }
}
