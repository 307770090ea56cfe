/*
 * Checks where UI elements land on screen and how they are drawn. The scale rules are tested
 * directly through Canvas.ScaleFor; the other tests build a small tree with the UITestScene
 * helpers, most of them step the headless host so that the layout runs, and then they read back
 * rects, positions, fill or the draw list. Because of the static using, Canvas(...) and Image(...)
 * are calls to those helpers, while Canvas.ScaleFor is a member of the engine type.
 */
using static Hush.Engine.Tests.UI.UITestScene;

namespace Hush.Engine.Tests.UI;

public sealed class UILayoutTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets its own world
    /// and screen size, and Dispose ends it afterwards.
    /// </summary>
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Match 0 takes the width ratio and match 1 the height ratio. For 1280 x 720 these are 1.185
    /// and 0.375, and the 0.6667 expected at 0.5 is their geometric mean; a plain average would
    /// give 0.78.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(2160, 3840, 0.5f, 2f)]
    [InlineData(1280, 720, 0f, 1280f / 1080f)]
    [InlineData(1280, 720, 1f, 720f / 1920f)]
    [InlineData(1280, 720, 0.5f, 0.6666667f)]
    public void Screen_canvases_scale_from_the_reference_resolution(float w, float h, float match, float expected)
    {
        Assert.Equal(expected, Canvas.ScaleFor(new Vector2(w, h), new Vector2(1080, 1920), match), 4);
    }

    // Expand keeps a 1080 square whole on any screen: the short side sets the scale, from 640 x 360 to 4K,
    // landscape, portrait and very wide or tall alike.
    [Theory]
    [InlineData(640, 360, 1f / 3f)]
    [InlineData(360, 640, 1f / 3f)]
    [InlineData(3840, 2160, 2f)]
    [InlineData(2160, 3840, 2f)]
    [InlineData(3440, 1080, 1f)]
    [InlineData(320, 1280, 320f / 1080f)]
    public void An_expanding_canvas_fits_its_whole_reference_area_on_screen(float w, float h, float expected)
    {
        float s = Canvas.ScaleFor(new Vector2(w, h), new Vector2(1080, 1080), 0.5f, CanvasMatchMode.Expand);
        Assert.Equal(expected, s, 4);
        Assert.True(1080 * s <= w + 1e-3f && 1080 * s <= h + 1e-3f);
        // Shrink is the opposite choice and takes the larger ratio: 3440 x 1080 gives 1 with
        // Expand but 3.185 here.
        Assert.Equal(MathF.Max(w, h) / 1080, Canvas.ScaleFor(new Vector2(w, h), new Vector2(1080, 1080), 0.5f, CanvasMatchMode.Shrink), 4);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void Anchored_elements_keep_their_corner_and_margins_in_landscape_and_portrait(float w, float h)
    {
        _host.World.Input.ScreenSize = new Vector2(w, h);
        var canvas = Canvas(reference: new Vector2(1280, 720), match: 1f);  // scale follows the height
        var corner = Element(canvas.Transform, "Coins", new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(200, 100));
        var fill = Element(canvas.Transform, "Panel", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -40));
        var child = Element(corner.Transform, "Icon", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(5, 5), new(50, 50));
        _host.Step();
        float s = h / 720f;
        // Anchor and pivot are both the top right corner, so the left edge lies 10 + 200 units
        // from the right side. At 1280 x 720 the scale is 1 and the rect starts at (1070, 610); y
        // grows upwards.
        AssertRect(new Rect(w - 210 * s, h - 110 * s, 200 * s, 100 * s), corner.ScreenRect);
        // With the anchors stretched over the whole parent, the size is added to the parent's own,
        // so -40 leaves a margin of 20 on each side.
        AssertRect(new Rect(20 * s, 20 * s, w - 40 * s, h - 40 * s), fill.ScreenRect);
        // The icon hangs on the lower left corner of its parent, not of the screen: 210 - 5 = 205
        // units from the right.
        AssertRect(new Rect(w - 205 * s, h - 105 * s, 50 * s, 50 * s), child.ScreenRect);
        Assert.Equal(s, canvas.ScaleFactor, 4);
    }

    [Fact]
    public void A_transform_moved_by_code_moves_the_element_and_stays_anchored_after_a_resize()
    {
        var canvas = Canvas(match: 0f);
        var box = Box(canvas.Transform, "Hand", Vector2.Zero, new(40, 40));
        box.Transform.Position = new Vector3(300, 200, 0);  // a screen point
        _host.Step();
        Assert.Equal(new Vector3(300, 200, 0), box.Transform.Position);
        // The step has to turn the written screen point into an offset from the parent's centre
        // (640, 360), here (-340, -160), instead of overwriting it with the old layout.
        Assert.Equal(new Vector2(300 - 640, 200 - 360), box.Position);
        _host.World.Input.ScreenSize = new Vector2(2560, 1440);
        _host.Step();
        // Twice the width doubles the scale, so the kept offset gives 1280 - 680 = 600 and 720 -
        // 320 = 400.
        Assert.Equal(new Vector3(600, 400, 0), box.Transform.Position);
    }

    [Fact]
    public void The_draw_list_follows_sort_order_then_hierarchy_and_group_alpha_multiplies()
    {
        // The front canvas is created first, so a draw list in order of creation would fail.
        var top = Canvas(sortOrder: 5);
        var back = Canvas(sortOrder: -1);
        var a = Image(back.Transform, "A", Vector2.Zero, new(10, 10));
        var a1 = Image(a.Transform, "A1", Vector2.Zero, new(10, 10));
        var b = Image(back.Transform, "B", Vector2.Zero, new(10, 10));
        var t = Image(top.Transform, "T", Vector2.Zero, new(10, 10));
        var hidden = Image(back.Transform, "Hidden", Vector2.Zero, new(10, 10));
        hidden.Entity.SetActive(false);
        var outer = a.Entity.AddComponent<UIGroup>();
        var inner = a1.Entity.AddComponent<UIGroup>();
        outer.Alpha = 0.5f;
        inner.Alpha = 0.5f;
        a1.Color = Color.White.WithAlpha(0.8f);
        _host.Step();
        var ui = _host.World.GetSystem<UISystem>();
        Assert.Equal(["A", "A1", "B", "T"], ui.DrawList.Select(g => g.Name));
        // The element's own alpha times both groups above it: 0.8 * 0.5 * 0.5 = 0.2.
        Assert.Equal(0.2f, a1.DrawColor.A, 4);
        Assert.Equal(0.5f, a.DrawColor.A, 4);
        Assert.Equal(1f, b.DrawColor.A, 4);
    }

    /// <summary>
    /// NaN has its own row because Math.Clamp alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.3f, 0.3f)]
    public void Fill_amount_is_clamped(float set, float expected)
    {
        var image = Image(Canvas().Transform, "Bar", Vector2.Zero, new(100, 10));
        image.FillAmount = set;
        Assert.Equal(expected, image.FillAmount);
    }

    [Fact]
    public void Horizontal_fill_grows_from_its_origin_edge()
    {
        var image = Image(Canvas().Transform, "Bar", Vector2.Zero, new(100, 10));
        (image.FillMethod, image.FillAmount) = (UIFillMethod.Horizontal, 0.25f);
        _host.Step();
        Assert.Equal(new Rect(-50, -5, 25, 10), image.FilledLocalRect);
        // No step follows this change: the filled rect must answer to the new origin at once. The
        // bar spans -50 to 50, so a quarter from the end starts at 25.
        image.FillOrigin = UIFillOrigin.End;
        Assert.Equal(new Rect(25, -5, 25, 10), image.FilledLocalRect);
    }

    /// <summary>
    /// Compares to two decimals, since scales such as 1280 / 720 have no exact float value.
    /// </summary>
    static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
