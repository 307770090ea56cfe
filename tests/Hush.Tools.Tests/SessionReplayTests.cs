namespace Hush.Tools.Tests;

/// <summary>
/// A scripted win of level 0, recorded through the input recorder, replayed in fresh worlds: the
/// replay must end in the recorded state, and a recording changed in one frame must not.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class SessionReplayTests
{
    static readonly Vector2 Touch = new(400, 300);
    const float Drag = 50;

    /// <summary>The win, recorded once for the class (it takes some seconds of play).</summary>
    static readonly Lazy<InputRecording> Win = new(RecordWin);

    static float Planar(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    // Steers only through the pointer, toward points read off the characters, until the level is won
    // and the complete window is up.
    static InputRecording RecordWin()
    {
        using var host = new HeadlessHost(seed: 7);
        host.World.Store.SetInt("Location", 0);
        var recorder = new InputRecorder(SceneLoader.MainScene);
        host.World.AddSystem(recorder);
        SessionReplay.Start(host.World, SceneLoader.MainScene, []);
        host.Step();
        var hero = global::Player.Instance!;
        var level = Map.Instance!.CurrentLevel!;
        var zombie = level.AllEnemies.Single();
        var loot = level.AllLoot.Single();
        var ui = Interface.Instance!;

        void SteerUntil(Func<Vector3> toward, Func<bool> done, float seconds, string name)
        {
            host.PointerPress(Touch);
            host.Step();
            for (int i = 0; i < seconds * 60; i++)
            {
                if (done()) { host.PointerRelease(); host.Step(); return; }
                var d = toward() - hero.Transform.Position;
                d.Y = 0;
                var dir = d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : Vector3.Zero;
                host.PointerMove(Touch + new Vector2(dir.X, dir.Z) * Drag * MathF.Min(1, d.Length() / 0.5f));
                host.Step();
            }
            throw new TimeoutException($"'{name}' did not happen within {seconds} s");
        }

        host.Tap(Touch);
        var gap = new Vector3(1.2f, 0, -1.9f);
        SteerUntil(() => gap, () => Planar(hero.Transform.Position, gap) < 0.3f, 12, "reach the gap");
        SteerUntil(() =>
        {
            var z = zombie.Transform.Position;
            return Planar(hero.Transform.Position, z) > 1.6f ? z - zombie.Vision.Transform.Forward * 1.2f : z;
        }, () => hero.StealthKillMode, 30, "stealth kill");
        Money? coin = null;
        host.StepUntil(() => (coin = host.World.Scene.FindFirst<Money>()) != null && !hero.StealthKillMode, 900, "coin drops");
        int coins = Tidewright.Saves.Saves.Coins;
        SteerUntil(() => coin!.Transform.Position, () => Tidewright.Saves.Saves.Coins > coins, 10, "coin collected");
        var caseAt = loot.Transform.Position;
        SteerUntil(() => caseAt, () => Planar(hero.Transform.Position, caseAt) < 0.9f, 15, "reach the case");
        host.StepUntil(() => ui.GameStatus == Interface.StatusOfGame.End, 900, "the level is won");
        host.StepUntil(() => ui.Windows.Complete.Entity.ActiveInHierarchy, 120, "the complete window shows");
        return recorder.Finish(SessionState.Hash(host.World));
    }

    [Fact]
    public void A_recorded_win_replayed_from_its_file_ends_in_the_recorded_state()
    {
        var recorded = Win.Value;
        var read = InputRecordingFile.FromBytes(InputRecordingFile.ToBytes(recorded), "win.rec");
        Assert.Equal(recorded.Frames.Count, read.Frames.Count);
        Assert.Equal(recorded.EndHash, SessionReplay.PlayHeadless(read));
        // and again: nothing from the previous run in this process leaks into the next
        Assert.Equal(recorded.EndHash, SessionReplay.PlayHeadless(read));
    }

    // Both keep the number of frames, so only the state the game reaches can tell them apart.
    public static TheoryData<string> OneFrameChanges => new() { "the press let go for a frame", "Esc pressed for a frame" };

    [Theory]
    [MemberData(nameof(OneFrameChanges))]
    public void A_recording_changed_by_one_frame_ends_in_another_state(string change)
    {
        var recorded = Win.Value;
        var frames = recorded.Frames.ToList();
        if (change == "the press let go for a frame")
        {
            // a second into the first drag: the stick re-centres where the finger comes down again
            int at = frames.FindIndex(f => f.PointerHeld && f.Pointer != Touch) + 60;
            Assert.True(frames[at].PointerHeld);
            frames[at] = frames[at] with { PointerHeld = false };
        }
        else
        {
            // the pause menu opens over the approach and holds the game there
            int at = frames.FindIndex(f => f.PointerHeld && f.Pointer != Touch) + 60;
            frames[at] = frames[at] with { Keys = [(int)Key.Escape] };
        }
        Assert.Equal(recorded.Frames.Count, frames.Count);
        Assert.NotEqual(recorded.EndHash, SessionReplay.PlayHeadless(recorded.With(frames, recorded.EndHash)));
    }

    // Four minutes through the first levels, won in turn, with their alarms, barrels and soldiers:
    // played again from the recording, it ends in the same state.
    [Fact]
    public void A_recorded_soak_through_the_first_levels_replays_to_the_same_state()
    {
        var recorder = new InputRecorder(SceneLoader.MainScene);
        var report = new SoakRun(new WanderingDriver(seed: 3), 240, recorder: recorder).Run();
        Assert.True(report.Baselines.Count >= 3 && report.Won >= 2, string.Join("\n", report.Summary()));
        var recording = recorder.Finish(report.EndHash);
        Assert.Equal(report.EndHash, SessionReplay.PlayHeadless(recording));
    }
}
