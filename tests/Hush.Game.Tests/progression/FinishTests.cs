/*
 * Walks a collider-driven character at the finish of the level GameRun starts with and checks
 * whether that ends the game. Walker places the mover in front of the bunker, WalkForward pushes
 * it along Z one frame at a time, and the outcome is read from the mover's position and from
 * Interface.Instance.
 */
using Hush.Game.Tests.Support;

namespace Hush.Game.Tests.Progression;

/// <summary>The finish of the shipped level 0 with real colliders: its shield keeps a walker out until opened.</summary>
[Collection(GameCollection.Name)]
public sealed class FinishTests
{
    /// <summary>
    /// The tag is what the tests vary; the entity's name only follows it. The mover starts 2.5
    /// units short of the bunker on Z, so walking towards +Z leads into the finish.
    /// </summary>
    static CharacterMover Walker(GameRun run, string tag)
    {
        var finish = run.Level.Bunker!.Transform.Position;
        var e = new Entity(tag == "Player" ? "Player" : "Crate", run.Level.Entity) { Tag = tag, Layer = 6 };
        e.Transform.Position = finish + new Vector3(0, 1.0f, -2.5f);
        var mover = e.AddComponent<CharacterMover>();
        (mover.Radius, mover.Height) = (0.3f, 1.8f);
        return mover;
    }

    static void WalkForward(GameRun run, CharacterMover mover, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // At 0.05 a frame, 60 frames cover at most 3 units: from 2.5 before the bunker to 0.5
            // past it if nothing is in the way.
            mover.Move(new Vector3(0, -0.05f, 0.05f));
            run.Host.Step();
        }
    }

    [Fact]
    public void The_shield_blocks_the_way_and_once_open_the_player_entering_ends_the_level()
    {
        using var run = GameRun.Start();
        run.Host.Step();
        var mover = Walker(run, "Player");
        WalkForward(run, mover, 60);
        Assert.Equal(Interface.StatusOfGame.Menu, Interface.Instance!.GameStatus);
        Assert.True(mover.Transform.Position.Z < run.Level.Bunker!.Transform.Position.Z - 0.7f);  // stopped at the shield

        run.Level.Bunker.OpenShield();
        Assert.False(run.Level.Transform.Find("Finish/Shield")!.Entity.ActiveSelf);
        WalkForward(run, mover, 40);
        Assert.Equal(Interface.StatusOfGame.End, Interface.Instance.GameStatus);
        Assert.True(Interface.Instance.Windows.Complete.Opened);
    }

    [Fact]
    public void Anything_not_tagged_Player_entering_the_finish_has_no_effect()
    {
        using var run = GameRun.Start();
        run.Host.Step();
        run.Level.Bunker!.OpenShield();
        var mover = Walker(run, "Untagged");
        WalkForward(run, mover, 60);
        // Without this check the test would also pass for a mover that got stuck outside.
        Assert.True(mover.Transform.Position.Z > run.Level.Bunker.Transform.Position.Z - 0.5f);  // it did walk in
        Assert.Equal(Interface.StatusOfGame.Menu, Interface.Instance!.GameStatus);
        Assert.False(Interface.Instance.Windows.Complete.Opened);
    }
}
