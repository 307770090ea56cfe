using System.Globalization;

/// <summary>An enemy that carries a melee weapon in its hand for looks and drops it as a loose body when it dies.</summary>
public sealed class Soldier : EnemyCore
{
    const string WeaponPath = "EnemyWeapons/{0}";

    [Authored] internal Transform? _weaponRoot;
    [Authored] internal WeaponCore.WeaponType _weaponType;

    public WeaponCore? Weapon { get; private set; }

    public override void OnStart()
    {
        base.OnStart();
        SetWeapon(_weaponType);
    }

    /// <summary>Puts a weapon of this type in the hand, at the template's own placement; an earlier one stays.</summary>
    public void SetWeapon(WeaponCore.WeaponType weapon)
    {
        string path = string.Format(CultureInfo.InvariantCulture, WeaponPath, weapon.ToString());
        var template = Resources.Load<Template>(path);
        if (template == null)
        {
            Log.Write($"{path} does not exist; {Name} carries no weapon");
            return;
        }
        var instance = template.Instantiate(_weaponRoot ?? Transform);
        Weapon = instance.GetComponent<WeaponCore>();
    }

    /// <summary>The weapon leaves the hand for the level as a loose physical object, then the body is made as usual.</summary>
    protected override void MakeDeadBody()
    {
        if (Weapon.IsAlive())
        {
            var weapon = Weapon!.Entity;
            weapon.Transform.SetParent(Map.Instance?.CurrentLevel?.Transform, keepWorld: true);
            if (weapon.GetComponent<Rigidbody>() == null) weapon.AddComponent<Rigidbody>();
            // every weapon template carries one, off while the weapon is held
            var collider = weapon.GetComponentInChildren<Collider>(includeInactive: true);
            if (collider != null) collider.Enabled = true;
        }
        base.MakeDeadBody();
    }
}
