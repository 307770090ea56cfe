/// <summary>Pursuit: waking up, the scream, the running gait and the chase ticks that start the strikes.</summary>
public partial class EnemyCore
{
    const float AttackReach = 1f;
    const float ScreamDelay = 0.7f;
    /// <summary>
    /// Must equal the length of _tenthSecond, the wait that ends each chase pass, or the strike
    /// countdown drifts from game time.
    /// </summary>
    const float ChaseTick = 0.1f;

    WaitSeconds _screamWait = null!;
    WaitCondition _whileScreaming = null!;

    void CreatePursuitWaits()
    {
        _screamWait = new WaitSeconds(ScreamDelay);
        _whileScreaming = new WaitCondition(IsScreaming, false);
    }

    bool IsScreaming() => _animator.IsInState(0, "Scream");

    /// <summary>Raised when an enemy turns Awake (the level's objectives and the statistics count it).</summary>
    public static Action<EnemyCore>? BecameAwake;

    /// <summary>Sends a patrolling enemy after the player; in any other status it does nothing.</summary>
    public void AttackPlayer(bool useScream)
    {
        if (MyStatus != Status.Patrol) return;
        _hauntTime = 0;
        // Set before the event and the routine: a repeated call now returns at the guard, and the
        // chase loop runs only while Awake.
        MyStatus = Status.Awake;
        BecameAwake?.Invoke(this);
        StartRoutine(AttackRoutine());
    }

    System.Collections.IEnumerator AttackRoutine()
    {
        if (_scream != null)
        {
            // MoveRoutine skips a stopped agent, so no sight step resets _hauntTime during the
            // scream.
            if (_ai.IsAlive()) _ai!.IsStopped = true;
            _animator.SetTrigger("Scream");
            // Gives the trigger time to bring layer 0 into "Scream"; the later wait ends as soon
            // as that state is not playing.
            yield return _screamWait;
            AudioManager.Instance?.Play(AudioManager.SoundType.ZombieScream, 1);
            _scream.Alert();
            yield return _whileScreaming;
            if (_ai.IsAlive()) _ai!.IsStopped = false;
        }

        if (_ai.IsAlive())
        {
            // These running values last until SearchRoutine calls ReturnToDefaultSpeed.
            _ai!.Speed = Config.EnemyRunSpeed * 1.1f;
            _ai.AngularSpeed = 300;
            _ai.StoppingDistance = 0.7f;
        }
        _animator.SetFloat("MoveSpeed", Config.EnemyRunSpeed);
        if (Vision.IsAlive()) ChangeVisionStatus(VisionStatus.Haunts);

        while (true)
        {
            if (MyStatus != Status.Awake) yield break;
            if (Interface.Instance!.GameStatus != Interface.StatusOfGame.Game)
            {
                if (_ai.IsAlive()) _ai!.IsStopped = true;
                _targetMoveState = 0;
                yield break;
            }
            var player = Player.Instance!.Transform.Position;
            var own = Transform.Position;
            // Taking the enemy's own height makes the distance horizontal: a player 0.5 away and 2
            // higher counts as 0.5.
            _targetPoint = new Vector3(player.X, own.Y, player.Z);
            float dist = Vector3.Distance(own, _targetPoint);
            if (dist < AttackReach && _animator.IsInState(1, "Movement"))
            {
                // Counts down only within reach and holds its value outside it. With a delay of
                // 0.25, three passes leave 0.15, 0.05 and -0.05, and the fourth strikes.
                if (_attackDelayTimer > 0) _attackDelayTimer -= ChaseTick;
                else
                {
                    _animator.SetTrigger("Attack");
                    _attackDelayTimer = Config.EnemyAttackDelay;
                }
            }
            float stopping = _ai.IsAlive() ? _ai!.StoppingDistance : 0;
            // UpdateMoveState eases the animation towards this; between 0.7 and 1 the enemy stands
            // and can strike.
            _targetMoveState = dist > stopping ? 0.5f : 0;
            yield return _tenthSecond;
        }
    }
}
