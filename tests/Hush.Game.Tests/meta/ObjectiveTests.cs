/*
 * Checks how a finished level turns into stars and statistics. The first theory feeds bare
 * LevelRun values to StarsFor, while the later tests play a level through GameRun, cause events on
 * its enemies, player and pick-ups, and finish it with the complete window. Stars are bit flags: a
 * run yields a set, Progress.Record merges it into the level's best, and the window lights one
 * star image per flag.
 */
using Hush.Game.Tests.Support;

namespace Hush.Game.Tests.Meta;

[Collection(GameCollection.Name)]
public sealed class ObjectiveTests
{
    /// <summary>
    /// Attribute arguments must be constants, so the rows name a goal by string and the test picks
    /// one of these two objects.
    /// </summary>
    static readonly LevelGoal Untouched = new() { Third = "Untouched" }, Par = new() { Third = "Par", ParSeconds = 75 };

    /// <summary>
    /// Being noticed costs only the Unnoticed star. Damage or a pick-up left behind costs only the
    /// third star, and only under the Untouched goal: the hurt run under Par keeps all three. The
    /// par time is inclusive, so 75 s meets it and 75.1 s does not.
    /// </summary>
    [Theory]
    [InlineData("clean run", false, false, 0, 40f, "Untouched", StarSet.All)]
    [InlineData("noticed", true, false, 0, 40f, "Untouched", StarSet.Finished | StarSet.Third)]
    [InlineData("hurt", false, true, 0, 40f, "Untouched", StarSet.Finished | StarSet.Unnoticed)]
    [InlineData("a pick-up left", false, false, 1, 40f, "Untouched", StarSet.Finished | StarSet.Unnoticed)]
    [InlineData("hurt, under par", false, true, 0, 75f, "Par", StarSet.All)]
    [InlineData("over par", false, false, 0, 75.1f, "Par", StarSet.Finished | StarSet.Unnoticed)]
    [InlineData("noticed and over par", true, false, 0, 90f, "Par", StarSet.Finished)]
    public void Each_objective_is_met_or_missed_by_its_own_rule(string why, bool noticed, bool damaged, int lootLeft, float seconds, string goal, int stars)
    {
        var run = new LevelRun { Noticed = noticed, Damaged = damaged, LootLeft = lootLeft, Seconds = seconds };
        // The row's description is the failure message, so a failing case is named in the output.
        Assert.True(stars == run.StarsFor(goal == "Par" ? Par : Untouched), why);
    }

    /// <summary>
    /// Looked up on each use, so it follows the Interface of the run being played and not one from
    /// an earlier test.
    /// </summary>
    static CompleteWindow Complete => Interface.Instance!.Windows.Complete;

    /// <summary>Level 1 (its goal: every pick-up, the weapon too, and no damage) played from the first tap to the finish.</summary>
    [Theory]
    [InlineData("clean", StarSet.All)]
    [InlineData("noticed", StarSet.Finished | StarSet.Third)]
    [InlineData("damaged", StarSet.Finished | StarSet.Unnoticed)]
    [InlineData("weapon left lying", StarSet.Finished | StarSet.Unnoticed)]
    public void A_won_level_earns_the_stars_of_what_happened_in_it(string what, int expected)
    {
        using var run = GameRun.AtLevel(1);
        // The first tap starts the level. The status is checked because the events below are meant
        // to happen during play.
        run.Host.Tap(new Vector2(640, 200));
        Assert.Equal(Interface.StatusOfGame.Game, Interface.Instance!.GameStatus);
        var enemies = run.Level.Entity.GetComponentsInChildren<EnemyCore>();
        var pickUps = run.Level.Entity.GetComponentsInChildren<LootCore>();
        Assert.Contains(pickUps, p => p is WeaponLoot);
        // The clean and weapon cases do nothing here; they differ only in which pick-ups are
        // marked as used below.
        switch (what)
        {
            case "noticed": enemies[0].AttackPlayer(false); break;
            case "damaged": global::Player.Instance!.Damage(10); break;
        }
        run.Host.Step();
        // Leaving just the weapon unused shows that it counts as a pick-up too, and costs the
        // third star.
        foreach (var p in pickUps)
            if (!(what == "weapon left lying" && p is WeaponLoot)) p._used = true;  // as a finished pick-up leaves it
        Complete.Show();
        run.Host.StepSeconds(2.5f);   // the window opens after 1 s and lights its stars in turn

        var meta = MetaGame.Instance!;
        Assert.Equal(expected, meta.LastStars);
        Assert.Equal(expected, meta.Progress.BestStars(1));
        // Noticed, for example, expects Finished and Third, so two of the three images must be
        // lit.
        Assert.Equal(StarSet.Count(expected), CountLitStars(run));
    }

    static int CountLitStars(GameRun run)
    {
        string[] names = ["Star_L", "Star_M", "Star_R"];
        // A star counts as lit only when its colour is exactly MetaUI.Gold, so the window's
        // animation must have finished by then.
        return names.Count(n => run.Find("UI/Windows/Complete/Panel/" + n).GetComponent<UIImage>()!.Color == MetaUI.Gold);
    }

    [Fact]
    public void The_best_stars_of_a_level_keep_every_objective_once_met()
    {
        using var run = GameRun.AtLevel(0);
        var progress = MetaGame.Instance!.Progress;
        // Record returns only the flags that are new for the level. The first call gives both, the
        // second gives Third alone since Finished was already held, and the third gives 0, while
        // the best is the union of them all.
        Assert.Equal(StarSet.Unnoticed | StarSet.Finished, progress.Record(0, StarSet.Finished | StarSet.Unnoticed));
        Assert.Equal(StarSet.Third, progress.Record(0, StarSet.Finished | StarSet.Third));
        Assert.Equal(0, progress.Record(0, StarSet.Finished));
        Assert.Equal(StarSet.All, progress.BestStars(0));
    }

    [Fact]
    public void The_statistics_count_kills_of_each_kind_notices_and_wins_once_each()
    {
        using var run = GameRun.AtLevel(1);
        run.Host.Tap(new Vector2(640, 200));
        var enemies = run.Level.Entity.GetComponentsInChildren<EnemyCore>();
        // One enemy is needed for the open kill and another for the stealth kill, as a body counts
        // once.
        Assert.True(enemies.Count >= 2, "level 1 has two enemies or more");
        enemies[0].AttackPlayer(false);
        enemies[0].AttackPlayer(false);   // already awake: no second notice
        enemies[0].KillByExplosion(enemies[0].Transform.Position);
        enemies[0].KillByExplosion(enemies[0].Transform.Position);   // a dead body blown up again is no second kill
        enemies[1].StealthDeath(0, 0);
        run.Host.Step();
        var meta = MetaGame.Instance!;
        Assert.Equal((1, 1, 1), (meta.Stat(MetaProgress.TimesNoticed), meta.Stat(MetaProgress.OpenKills), meta.Stat(MetaProgress.StealthKills)));
        Complete.Show();
        Complete.Show();  // the finish entered twice is one win
        run.Host.Step();
        var store = run.World.Store;
        // After the finish the counts are read from the store itself, where the MetaProgress
        // constants serve as keys.
        Assert.Equal((1, 1, 1, 1), (store.GetInt(MetaProgress.Wins), store.GetInt(MetaProgress.TimesNoticed),
            store.GetInt(MetaProgress.OpenKills), store.GetInt(MetaProgress.StealthKills)));
    }
}
