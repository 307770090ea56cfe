/// <summary>
/// A melee weapon: its kind, the damage it deals to alerted enemies, the point where its hits are
/// tested and the grip of its model for each player activity.
/// </summary>
public class WeaponCore : Behaviour
{
    public enum WeaponType { BaseballBat = 0, Axe = 1, Machete = 2 }

    /// <summary>The body's placement for one activity, taken from a marker beside the body.</summary>
    public sealed class KeepPointsPreset
    {
        public Player.Status Phase;
        public Transform Point = null!;
    }

    const float GripTime = 0.3f;

    [Authored] WeaponType _type = WeaponType.BaseballBat;
    [Authored] float _damageSize = 0f;
    [Authored] internal KeepPointsPreset[] _keepPoints = [];
    [Authored] internal Transform _body = null!;
    [Authored] Transform? _damageZone = null;
    internal Dictionary<Player.Status, Transform>? _keepPointsList;
    internal Player.Status _lastKeepPoint = Player.Status.Idle;

    public float DamageSize => _damageSize;
    public WeaponType Type => _type;
    public Transform DamageZone => _damageZone ?? Transform;

    /// <summary>Glides the body to the grip of this activity over 0.3 s; the same activity again does nothing.</summary>
    public void ChangeKeepPoint(Player.Status phase)
    {
        if (phase == _lastKeepPoint) return;
        _lastKeepPoint = phase;
        if (_keepPointsList == null)
        {
            _keepPointsList = new Dictionary<Player.Status, Transform>();
            // a phase listed twice keeps its first marker; a missing one leaves the body where it is
            foreach (var preset in _keepPoints) _keepPointsList.TryAdd(preset.Phase, preset.Point);
        }
        if (!_keepPointsList.TryGetValue(phase, out var marker) || !marker.IsAlive()) return;
        _body.TweenLocalMove(marker.LocalPosition, GripTime);
        _body.TweenLocalRotate(marker.LocalEulerAngles, GripTime, shortestWay: true);
    }

    /// <summary>A blood burst where the damage zone is now, gone 2 s later wherever the weapon moves.</summary>
    public void ShowBloodEffect() => BloodBurst.Show(DamageZone.Position);
}
