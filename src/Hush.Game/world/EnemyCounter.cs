/// <summary>The HUD count of enemies left in the level, counted down at each death.</summary>
public sealed class EnemyCounter : HudCounter<EnemyCounter, EnemyCore>
{
    public void EnemyDied() => CountDown("EnemyDied. Remain ");
}
