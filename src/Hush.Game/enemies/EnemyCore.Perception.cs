/// <summary>Perception: the cone's looks, the noticing timer of the sight step, giving up a pursuit and the search.</summary>
public partial class EnemyCore
{
    const float SearchDuration = 2f;
    readonly WaitSeconds _searchWait = new(SearchDuration);

    VisionStatus _lookStatus;
    bool _paletteHooked;

    public void ChangeVisionStatus(VisionStatus status)
    {
        _lookStatus = status;
        if (!_paletteHooked)
        {
            _paletteHooked = true;
            VisionPalette.PaletteChanged += OnPaletteChanged;
        }
        var colors = Config.VisionColors;
        switch (status)
        {
            case VisionStatus.Default:
                Vision.LinesColor = colors.Default;
                Vision.SetLength(3);
                break;
            case VisionStatus.Danger:
                Vision.LinesColor = colors.Danger;
                Vision.SetLength(2);
                break;
            case VisionStatus.Haunts:
                Vision.LinesColor = colors.Haunts;
                Vision.SetLength(2);
                break;
        }
    }

    // The player switched palettes: repaint the cone in the look it has now.
    void OnPaletteChanged(VisionPalette.Kind kind)
    {
        if (this.IsAlive() && Vision.IsAlive()) ChangeVisionStatus(_lookStatus);
    }

    public override void OnDestroy()
    {
        if (_paletteHooked) VisionPalette.PaletteChanged -= OnPaletteChanged;
        _paletteHooked = false;
    }

    /// <summary>First half of the sight step, right after the agent was sent on: returns what to wait for.</summary>
    WaitInstruction BeginSightStep(bool seen)
    {
        if (!seen)
        {
            _playerInVisionTime = 0;
            Vision.UpdateIndicator(0);
            return _tenthSecond;
        }
        _hauntTime = 0;
        if (_playerInVisionTime >= Config.EnemyStartFollowDelay && MyStatus == Status.Patrol)
        {
            _playerInVisionTime = 0;
            AttackPlayer(true);
            return _tenthSecond;
        }
        _playerInVisionTime += Time.Delta;
        return Wait.Frame;
    }

    /// <summary>Second half, after the wait of a step that saw the player: the indicator shows the noticing progress.</summary>
    void EndSightStep()
    {
        if (Vision.IsAlive()) Vision.UpdateIndicator(_playerInVisionTime / Config.EnemyStartFollowDelay);
    }

    void CheckHauntStatus()
    {
        if (MyStatus != Status.Awake) return;
        _hauntTime += Time.Delta;
        if (_hauntTime >= Config.EnemyStopFollowTime)
        {
            MyStatus = Status.Searching;
            StartRoutine(SearchRoutine());
        }
    }

    System.Collections.IEnumerator SearchRoutine()
    {
        _targetMoveState = 0;
        if (_ai.IsAlive()) _ai!.IsStopped = true;
        ChangeVisionStatus(VisionStatus.Danger);
        yield return _searchWait;
        if (MyStatus == Status.Dead) yield break;
        if (_ai.IsAlive()) _ai!.IsStopped = false;
        _targetMoveState = 1;
        MyStatus = Status.Patrol;
        _targetPoint = Transform.Position;
        ReturnToDefaultSpeed();
        ChangeVisionStatus(VisionStatus.Default);
    }
}
