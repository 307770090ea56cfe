/// <summary>Marks a Machete template; every value comes from the template.</summary>
public sealed class Weapon_Machete : WeaponCore
{
}
