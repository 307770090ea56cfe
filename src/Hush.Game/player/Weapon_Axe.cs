/// <summary>Marks a Axe template; every value comes from the template.</summary>
public sealed class Weapon_Axe : WeaponCore
{
}
