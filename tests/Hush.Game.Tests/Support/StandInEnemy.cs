namespace Hush.Game.Tests.Support;

/// <summary>
/// An enemy that only counts: it sits in the level's list without a rig, cone or agent, for tests
/// of what happens around enemies (lists, counters, blasts) rather than of the enemy itself.
/// </summary>
public sealed class StandInEnemy : EnemyCore
{
    public StandInEnemy() => Enabled = false;

    public override void OnCreate() { }
}
