/// <summary>Marks a BaseballBat template; every value comes from the template.</summary>
public sealed class Weapon_BaseballBat : WeaponCore
{
}
