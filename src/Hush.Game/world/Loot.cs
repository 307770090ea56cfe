using Tidewright.Saves;

/// <summary>
/// A valuable lying in a level: picking it up pays its reward and takes it off the level's
/// list, which may complete the level. The level keeps the active ones in its list.
/// </summary>
public class Loot : LootCore
{
    [Authored] internal int _reward;

    public override void PickUp()
    {
        Interface.Instance!.ShowRewardEffect(_reward, Transform.Position);
        Saves.Coins += _reward;
        MoneyHolder.Instance!.Redraw();
        // May start the level-complete sequence before this object is gone.
        Map.Instance!.CurrentLevel!.RemoveLootFromStack(this);
        base.PickUp();
    }
}
