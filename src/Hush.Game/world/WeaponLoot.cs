using System.Globalization;

/// <summary>
/// A weapon lying in a level: shows a copy of the player's weapon template and, when picked up,
/// hands the player that weapon. Not one of the level's counted loot items.
/// </summary>
public sealed class WeaponLoot : LootCore
{
    [Authored] internal WeaponCore.WeaponType _weaponType;
    [Authored] internal Transform _weaponRoot = null!;
    internal WeaponCore? _targetWeapon;

    public override void OnStart()
    {
        var template = Resources.Load<Template>(string.Format(CultureInfo.InvariantCulture, "PlayerWeapons/{0}", _weaponType));
        // Without the weapon template the pick-up still works; it only shows nothing.
        if (template != null)
        {
            var copy = template.Instantiate(_weaponRoot);
            _targetWeapon = copy.GetComponent<WeaponCore>();
            copy.Transform.LocalPosition = Vector3.Zero;
            copy.Transform.LocalEulerAngles = Vector3.Zero;
        }
        base.OnStart();
        if (_outline != null)
        {
            _outline.Mode = OutlineMode.All;
            _outline.Width = 4;
        }
    }

    public override void PickUp()
    {
        Player.Instance!.SetWeapon(_weaponType);
        base.PickUp();
    }
}
