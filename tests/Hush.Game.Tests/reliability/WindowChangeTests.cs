using Hush.Game.Tests.Support;
using Tidewright.Saves;

namespace Hush.Game.Tests.Reliability;

/// <summary>
/// What the desktop host feeds the world when its window changes, done to the main scene headless:
/// the screen shrinking to 1 x 1 (and the 0 x 0 a minimised window reports) and back, and pause
/// and focus events in a loop. The layout stays finite and comes back the same, taps still land,
/// and each time the game goes away the progress is written.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class WindowChangeTests
{
    static readonly Vector2 Normal = new(1280, 720);

    static IEnumerable<Vector2> ShrinkAndGrow()
    {
        for (var s = Normal; s.X >= 1 || s.Y >= 1; s = new Vector2(MathF.Floor(s.X / 2), MathF.Floor(s.Y / 2)))
            yield return Vector2.Max(s, Vector2.One);
        yield return Vector2.One;
        yield return Vector2.Zero;
        yield return new Vector2(1, 720);
        yield return new Vector2(1280, 1);
        yield return new Vector2(16384, 16384);
        for (var s = Vector2.One; s.X < Normal.X; s *= 3) yield return Vector2.Min(s, Normal);
        yield return Normal;
    }

    static void Resize(GameRun run, Vector2 size)
    {
        run.World.Input.ScreenSize = size;
        run.World.GetSystem<RenderingSystem>().SetViewport((int)size.X, (int)size.Y);
        run.Host.Step();
    }

    static List<(string, Rect)> Layout(GameRun run)
    {
        var list = new List<(string, Rect)>();
        // Screen canvases only: world-space ones (indicators, health bars) follow characters that walk.
        foreach (var r in run.Scene.GetComponentsInChildren<UIRect>(includeInactive: true))
            if (r.Entity.GetComponentInParent<Canvas>() is not { Mode: CanvasMode.World })
                list.Add((r.Entity.Name, r.ScreenRect));
        return list;
    }

    [Fact]
    public void Shrinking_the_screen_to_nothing_and_back_keeps_the_layout_finite_and_restores_it()
    {
        using var run = GameRun.Start();
        run.Host.Step();
        var before = Layout(run);
        for (int cycle = 0; cycle < 5; cycle++)
            foreach (var size in ShrinkAndGrow())
            {
                Resize(run, size);
                foreach (var (name, rect) in Layout(run))
                    Assert.True(float.IsFinite(rect.X) && float.IsFinite(rect.Y) && float.IsFinite(rect.Width) && float.IsFinite(rect.Height),
                        $"{name} at {size}: {rect}");
                var p = Camera.Main!.WorldToScreenPoint(run.Level.Transform.Position);
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y), $"camera projection at {size}: {p}");
            }
        Assert.Equal(before, Layout(run));

        // Taps land where the restored layout says.
        Interface.Instance!.Windows.Complete.Show();
        run.Host.StepSeconds(1.1f);
        run.Tap("UI/Windows/Complete/Panel/Next");
        Assert.Equal((1, 1), (Saves.Level, Saves.Location));
        Assert.Equal(Interface.StatusOfGame.Menu, Interface.Instance.GameStatus);
    }

    [Fact]
    public void Pause_and_focus_toggles_in_a_loop_write_the_progress_each_time_and_change_nothing_else()
    {
        string data = Directory.CreateTempSubdirectory("hush-window-").FullName;
        try
        {
            var host = new HeadlessHost(userDataPath: data);
            using (host)
            {
                Saves.Reload();
                host.LoadScene();
                host.Step();
                string progress = Path.Combine(data, KeyValueStore.FileName);
                var level = Map.Instance!.CurrentLevel;
                for (int i = 0; i < 200; i++)
                {
                    Saves.Coins = i;
                    // The order the desktop raises them in: focus lost, paused; resumed, focus back.
                    host.World.RaiseFocus(false);
                    using (var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllText(progress)))
                        Assert.Equal(i.ToString(System.Globalization.CultureInfo.InvariantCulture), saved.RootElement.GetProperty("Coins").ToString());
                    host.World.RaisePause(true);
                    host.World.RaisePause(false);
                    host.World.RaiseFocus(true);
                    host.Step();
                }
                Assert.Same(level, Map.Instance.CurrentLevel);
                Assert.Equal(Interface.StatusOfGame.Menu, Interface.Instance!.GameStatus);
                Assert.True(host.World.AppState.IsFocused);
                Assert.False(host.World.AppState.IsPaused);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
