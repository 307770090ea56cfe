namespace Hush.Desktop.UI;

/// <summary>
/// Whether the screen UI as laid out now is whole and readable: every visible graphic of a
/// screen canvas lies inside the window, every text fits its box (measured the way the renderer
/// draws it: lines 1.1 × the pixel size apart) and no text is smaller than MinTextPixels.
/// Used by --ui-test and by the layout tests, which measure with a stand-in for the font.
/// </summary>
internal static class UILayoutCheck
{
    /// <summary>Smallest text that still reads on a monitor.</summary>
    public const float MinTextPixels = 9f;
    const float Slack = 1f;

    /// <summary>Measures one line of text at a pixel size: its width in pixels.</summary>
    public delegate float Measure(string line, float pixelSize);

    public static List<string> Problems(UISystem ui, Vector2 screen, Measure measure)
    {
        var problems = new List<string>();
        var corners = new Vector3[4];
        var list = ui.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            var g = list[i];
            if (g.Canvas == null || g.Rect == null || g.Canvas.IsWorldSpace || g.DrawColor.A <= 0f) continue;
            g.Rect.GetWorldCorners(corners);
            float left = MathF.Min(corners[0].X, corners[2].X), right = MathF.Max(corners[0].X, corners[2].X);
            float bottom = MathF.Min(corners[0].Y, corners[1].Y), top = MathF.Max(corners[0].Y, corners[1].Y);
            if (left < -Slack || bottom < -Slack || right > screen.X + Slack || top > screen.Y + Slack)
                problems.Add($"{PathOf(g.Entity)}: [{left:0},{bottom:0} .. {right:0},{top:0}] lies outside the {screen.X:0}x{screen.Y:0} window");
            if (g is not UIText text || string.IsNullOrEmpty(text.Text)) continue;
            float size = text.PixelFontSize;
            if (size < MinTextPixels)
                problems.Add($"{PathOf(g.Entity)}: text '{text.Text}' is {size:0.#} px high, below {MinTextPixels} px");
            var lines = text.Text.Split('\n');
            float widest = 0;
            foreach (var line in lines) widest = MathF.Max(widest, measure(line, size));
            if (widest > right - left + Slack)
                problems.Add($"{PathOf(g.Entity)}: text '{text.Text}' is {widest:0} px wide in a {right - left:0} px box");
            float high = lines.Length * size * 1.1f;
            if (high > (top - bottom) * 1.15f + Slack)
                problems.Add($"{PathOf(g.Entity)}: text '{text.Text}' is {high:0} px high in a {top - bottom:0} px box");
        }
        return problems;
    }

    static string PathOf(Entity e)
    {
        string path = e.Name;
        for (var t = e.Transform.Parent; t != null; t = t.Parent) path = t.Entity.Name + "/" + path;
        return path;
    }
}
