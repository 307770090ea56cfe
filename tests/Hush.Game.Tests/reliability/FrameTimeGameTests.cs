using Hush.Game.Tests.Support;
using Tidewright.Saves;

namespace Hush.Game.Tests.Reliability;

/// <summary>
/// The whole main scene with a shipped level under frames of no time, of one and ten seconds,
/// and ten thousand tiny ones: nothing throws, a runner pushed hard at the finish's shield never
/// passes it, once the shield opens the level ends and the complete window shows one second of
/// game time later, and its Next button moves on to the next level.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class FrameTimeGameTests
{
    /// <summary>Moves its character every frame by a velocity times the frame's game time, as gameplay does.</summary>
    sealed class Runner : Behaviour
    {
        public CharacterMover Mover = null!;
        public Vector3 Velocity;
        public override void OnFrame() => Mover.Move(Velocity * Time.Delta);
    }

    public static TheoryData<string, float, float> Cases => new()
    {
        // frame pattern, runner speed (m/s), game seconds to run with the shield closed
        { "0 s", 5f, 0f },
        { "1 s", 5f, 3f },
        { "10 s", 5f, 3f },
        { "1e-4 s", 5f, 1f },
        { "60 fps with 10 s stalls", 5f, 3f },
        { "1 s", 1e6f, 3f },
        { "10 s", 3e37f, 3f },
        { "1e-4 s", 1e5f, 1f },
    };

    static float FrameAt(string pattern, int frame) => pattern switch
    {
        "0 s" => 0f,
        "1 s" => 1f,
        "10 s" => 10f,
        "1e-4 s" => 1e-4f,
        _ => frame % 40 == 39 ? 10f : 1f / 60,
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_stays_consistent_and_nothing_passes_a_closed_shield(string pattern, float speed, float closedSeconds)
    {
        using var run = GameRun.Start();
        run.Host.Step();
        var finish = run.Level.Bunker!;
        var shield = finish.Transform.Find("Shield")!.Entity.GetComponentInChildren<BoxCollider>()!;
        Assert.True(shield.TryGetBounds(out var shieldMin, out _), "the shield has no collider in the world");
        float shieldFace = shieldMin.Z;
        var runner = NewRunner(run, finish.Transform.Position + new Vector3(0, 0.05f, -2.5f), speed);
        string coins = run.Find("UI/Coins/Label").GetComponent<UIText>()!.Text;
        double start = Time.Elapsed;

        // Closed shield: at most 10,000 frames, until the game time is spent.
        int frame = 0;
        for (; frame < 10_000 && (Time.Elapsed - start < closedSeconds - 1e-6 || frame < 600); frame++)
        {
            Step(run, pattern, frame);
            AssertBeforeShield(runner.Mover, shieldFace);
        }
        Assert.Equal(Interface.StatusOfGame.Menu, Interface.Instance!.GameStatus);
        Assert.True(run.Find("UI/Windows/Menu").ActiveInHierarchy);
        Assert.Equal(coins, run.Find("UI/Coins/Label").GetComponent<UIText>()!.Text);
        if (pattern == "0 s")
        {
            // No time: nothing moves and no timer runs.
            Assert.Equal(start, Time.Elapsed);
            Assert.Equal(finish.Transform.Position.Z - 2.5f, runner.Mover.Transform.Position.Z, 3);
            return;
        }
        Assert.True(runner.Mover.Transform.Position.Z > shieldFace - 0.5f, "the runner never reached the shield");

        // Open shield: walking in ends the level; the complete window waits one second of game time.
        finish.OpenShield();
        runner.Velocity = new Vector3(0, -9.8f, 6f);
        var complete = Interface.Instance.Windows.Complete;
        double? ended = null;
        for (int i = 0; i < 20_000 && !complete.Entity.ActiveSelf; i++, frame++)
        {
            Step(run, pattern, frame);
            if (ended == null && complete.Opened) ended = Time.Elapsed;
        }
        Assert.NotNull(ended);
        Assert.Equal(Interface.StatusOfGame.End, Interface.Instance.GameStatus);
        Assert.True(complete.Entity.ActiveInHierarchy);
        // The window appeared on the first frame at least a second after the level ended.
        Assert.InRange(Time.Elapsed - ended!.Value, 1 - 1e-5, 1 + Time.Delta + 1e-5);
        Assert.Equal("+10", run.Find("UI/Windows/Complete/Panel/Reward/Value").GetComponent<UIText>()!.Text);

        // Next loads the following level, which runs on under the same frames.
        var before = run.Level;
        run.Tap("UI/Windows/Complete/Panel/Next");
        Assert.NotSame(before, run.Level);
        Assert.Equal((1, "10"), (Saves.Level, run.Find("UI/Coins/Label").GetComponent<UIText>()!.Text));
        for (int i = 0; i < 600; i++, frame++) Step(run, pattern, frame);
        Assert.Equal(Interface.StatusOfGame.Menu, Interface.Instance.GameStatus);
        Assert.Equal("LEVEL 2", run.Find("UI/Windows/Menu/Level").GetComponent<UIText>()!.Text);
    }

    static void Step(GameRun run, string pattern, int frame)
    {
        run.Host.FrameTime = FrameAt(pattern, frame);
        run.Host.Step();
    }

    static Runner NewRunner(GameRun run, Vector3 feet, float speed)
    {
        var e = new Entity("Player", run.Level.Entity) { Tag = "Player", Layer = 6 };
        e.Transform.Position = feet;
        var mover = e.AddComponent<CharacterMover>();
        (mover.Radius, mover.Height, mover.Center) = (0.3f, 1.8f, new Vector3(0, 0.9f, 0));
        var runner = e.AddComponent<Runner>();
        (runner.Mover, runner.Velocity) = (mover, new Vector3(0, -9.8f, speed));
        return runner;
    }

    static void AssertBeforeShield(CharacterMover mover, float shieldFace)
    {
        var p = mover.Transform.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"the runner went to {p}");
        Assert.True(p.Z + mover.Radius <= shieldFace + 0.02f, $"the runner passed the shield: z = {p.Z}, face at {shieldFace}");
        Assert.True(p.Y > -0.05f, $"the runner fell through the ground: y = {p.Y}");
    }
}
