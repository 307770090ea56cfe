/// <summary>The HUD count of loot items left in the level, counted down at each pick-up.</summary>
public sealed class LootCounter : HudCounter<LootCounter, Loot>
{
    public void LootCollected() => CountDown("Loot collected. Remain ");
}
