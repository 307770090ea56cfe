using Hush.Game.Tests.Support;

namespace Hush.Game.Tests.WorldObjects;

/// <summary>
/// The text shown over play keeps a contrast of at least 4.5:1 with its panel whatever the world
/// behind the panel shows: the panel laid over black and over white are the two worst cases, since
/// the panel's see-through part can only move the background between them.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class HudContrastTests
{
    const float MinContrast = 4.5f;

    public static TheoryData<string, string> TextOnPanel => new()
    {
        { "UI/Coins/Label", "UI/Coins" },
        { "UI/Counters/Enemies/Label", "UI/Counters/Enemies" },
        { "UI/Counters/Loot/Label", "UI/Counters/Loot" },
        { "UI/Windows/Menu/Level", "UI/Windows/Menu/Banner" },
        { "UI/Windows/Menu/Prompt", "UI/Windows/Menu/PromptPanel" },
    };

    [Theory, MemberData(nameof(TextOnPanel))]
    public void Hud_text_reads_on_its_panel_over_any_world(string text, string panel)
    {
        using var run = GameRun.AtLevel(0);
        var label = run.Find(text).GetComponent<UIText>()!;
        var back = run.Find(panel).GetComponent<UIImage>()!;
        Assert.Equal(1f, label.Color.A);
        foreach (var world in new[] { Color.Black, Color.White })
        {
            var behind = ColourMetrics.Over(back.Color, world);
            float ratio = ColourMetrics.ContrastRatio(label.Color, behind);
            Assert.True(ratio >= MinContrast, $"{text} on {panel} over {world.ToHex()}: {ratio:0.00}:1");
        }
    }

    [Fact]
    public void The_ratio_is_the_usual_one()
    {
        Assert.Equal(21f, ColourMetrics.ContrastRatio(Color.Black, Color.White), 0.01f);
        // white on the old see-through panel over a white world fell short
        Assert.True(ColourMetrics.ContrastRatio(Color.White, ColourMetrics.Over(Color.Parse("#10141c8c"), Color.White)) < MinContrast);
    }
}

/// <summary>An alarm or a blast off screen puts a brief marker on the screen's edge towards it; one in view does not.</summary>
[Collection(GameCollection.Name)]
public sealed class OffscreenMarkerTests
{
    [Fact]
    public void A_blast_far_to_the_right_is_marked_on_the_right_edge_for_a_moment_and_one_in_view_is_not()
    {
        using var run = GameRun.AtLevel(0);
        var player = global::Player.Instance!.Transform.Position;
        OffscreenMarkers.Show(player + new Vector3(60, 0, 0), OffscreenMarkers.Kind.Blast);
        OffscreenMarkers.Show(player, OffscreenMarkers.Kind.Alarm);
        run.Host.Step();
        var markers = Interface.Instance!.GetComponent<OffscreenMarkers>()!;
        Span<Vector2> at = stackalloc Vector2[4];
        Assert.Equal(1, markers.Shown(at));
        var camera = Camera.Main!;
        Assert.InRange(at[0].X, camera.PixelWidth * 0.8f, camera.PixelWidth);
        Assert.InRange(at[0].Y, camera.PixelHeight * 0.2f, camera.PixelHeight * 0.8f);
        run.Host.StepSeconds(OffscreenMarkers.ShowTime + 0.1f);
        Assert.Equal(0, markers.Shown(at));
    }
}
