/// <summary>
/// A melee weapon: its kind, its damage, where hits are tested and its grips.
/// CONTRACT SKELETON: members others use; the player's owner completes it.
/// </summary>
public class WeaponCore : Behaviour
{
    public enum WeaponType { BaseballBat = 0, Axe = 1, Machete = 2 }

    [Authored] WeaponType _type = WeaponType.BaseballBat;
    [Authored] float _damageSize = 0f;
    [Authored] Transform? _damageZone = null;

    public float DamageSize => _damageSize;
    public WeaponType Type => _type;
    public Transform DamageZone => _damageZone ?? Transform;

    public void ChangeKeepPoint(Player.Status phase) { }

    public void ShowBloodEffect() { }
}
