/// <summary>The plain enemy: everything it does is the enemy core's.</summary>
public sealed class Zombie : EnemyCore
{
}
