using System.Globalization;

/// <summary>
/// On the victim's stealth-death state: stands the player at its place beside the victim and
/// shows the kill's blood bursts at their moments of the state.
/// </summary>
public sealed class StealthKillHelper : StateBehaviour
{
    /// <summary>The normalised state time of one blood burst.</summary>
    public sealed class EffectTimePreset
    {
        public float ShowTime;
    }

    [Authored] internal Vector3 _playerOffset;
    [Authored] internal EffectTimePreset[] _effects = [];
    [Authored] internal bool _debugShowTime;
    internal int _lastEffectId;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        _lastEffectId = 0;
        var player = Player.Instance;
        var level = Map.Instance?.CurrentLevel;
        if (player == null) return;
        var mover = player.MyController;
        var t = player.Transform;
        var model = animator.Transform;
        // Placed through the victim model's space so the offset turns with the victim; the mover
        // is off meanwhile so the jump is not swept as a move.
        mover.Enabled = false;
        t.SetParent(model, keepWorld: true);
        t.LocalPosition = _playerOffset;
        t.SetParent(level?.Transform, keepWorld: true);
        t.EulerAngles = (model.Parent ?? model).EulerAngles;
        mover.Enabled = true;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (_debugShowTime) Log.Write(string.Format(CultureInfo.InvariantCulture, "Animation time: {0}", stateInfo.NormalizedTime));
        if (_lastEffectId >= _effects.Length || stateInfo.NormalizedTime < _effects[_lastEffectId].ShowTime) return;
        _lastEffectId++;
        var player = Player.Instance;
        if (player != null) player.Weapon.ShowBloodEffect();
        HitFlash.Strike(animator.Entity, HitFlash.EnemyColor);
    }
}
