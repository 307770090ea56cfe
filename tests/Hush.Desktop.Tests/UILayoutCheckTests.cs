using Hush.Desktop.UI;

namespace Hush.Desktop.Tests;

/// <summary>
/// The shipped scene's UI, screen by screen, from 640 x 360 to 4K, landscape, portrait and very
/// wide: every element on screen, every text in its box and big enough to read. Text is
/// measured with a stand-in for the system font, a little wider than DejaVu Sans's capitals;
/// --ui-test repeats the check with the real font in CI.
/// </summary>
public sealed class UILayoutCheckTests
{
    const float EmWidth = 0.66f;

    static float Measure(string line, float size) => line.Length * size * EmWidth;

    [Theory]
    [InlineData(640, 360)]
    [InlineData(360, 640)]
    [InlineData(1280, 720)]
    [InlineData(3840, 2160)]
    [InlineData(2160, 3840)]
    [InlineData(2560, 1080)]
    [InlineData(320, 240)]
    public void Every_screen_of_the_shipped_ui_fits_and_reads(int w, int h)
    {
        using var host = new HeadlessHost();
        host.World.Input.ScreenSize = new Vector2(w, h);
        host.LoadScene();
        host.Step();
        var problems = new List<string>();
        foreach (var screen in UITestBackend.Screens)
        {
            UITestBackend.Show(screen);
            host.Step();
            foreach (var p in UILayoutCheck.Problems(host.World.GetSystem<UISystem>(), new Vector2(w, h), Measure))
                problems.Add($"{screen}: {p}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>Modes of play still to come get one button each on the level map; with two of them the map still fits.</summary>
    [Theory]
    [InlineData(640, 360)]
    [InlineData(360, 640)]
    [InlineData(320, 240)]
    public void The_level_map_takes_two_more_entries_and_still_fits(int w, int h)
    {
        using var host = new HeadlessHost();
        host.World.Input.ScreenSize = new Vector2(w, h);
        host.LoadScene();
        host.Step();
        var screens = MetaScreens.Instance!;
        int clicked = 0;
        screens.Map.AddEntry("ENDLESS", MetaUI.Green, () => clicked++);
        screens.Map.AddEntry("USER LEVELS", MetaUI.Green, () => clicked++);
        screens.Open(screens.Map);
        host.Step();
        Assert.Empty(UILayoutCheck.Problems(host.World.GetSystem<UISystem>(), new Vector2(w, h), Measure));
        Assert.Equal(["SHOP", "STATS", "ENDLESS", "USER LEVELS", "BACK"], screens.Map.Buttons.Skip(12).Select(b => b.Entity.Name));
    }

    [Fact]
    public void The_check_names_what_spills_over_the_window_or_out_of_its_box()
    {
        using var host = new HeadlessHost();
        host.World.Input.ScreenSize = new Vector2(400, 300);
        var root = new Entity("Canvas");
        root.AddComponent<Canvas>().ReferenceResolution = new Vector2(400, 300);
        var far = new Entity("Far");
        far.Transform.SetParent(root.Transform, false);
        var rect = far.AddComponent<UIRect>();
        rect.Position = new Vector2(300, 0);
        rect.Size = new Vector2(100, 50);
        far.AddComponent<UIImage>();
        var label = new Entity("Label");
        label.Transform.SetParent(root.Transform, false);
        label.AddComponent<UIRect>().Size = new Vector2(40, 20);
        var text = label.AddComponent<UIText>();
        text.Text = "TOO LONG";
        text.FontSize = 8;
        host.Step();
        var problems = UILayoutCheck.Problems(host.World.GetSystem<UISystem>(), new Vector2(400, 300), Measure);
        Assert.Equal(3, problems.Count);
        Assert.StartsWith("Canvas/Far: [450,125 .. 550,175] lies outside the 400x300 window", problems[0]);
        Assert.StartsWith("Canvas/Label: text 'TOO LONG' is 8 px high, below 9 px", problems[1]);
        Assert.StartsWith("Canvas/Label: text 'TOO LONG' is 42 px wide in a 40 px box", problems[2]);
    }
}
