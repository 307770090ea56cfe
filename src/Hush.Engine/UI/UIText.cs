namespace Hush.Engine;

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A line (or lines, split at '\n') of text in its UIRect. FontSize is in canvas units;
/// PixelFontSize is what to draw. Texts are not raycast targets unless asked, so a label
/// never swallows a press meant for the screen below it.
/// </summary>
public sealed class UIText : UIGraphic
{
    public string Text = "";
    public float FontSize = 36;
    public TextAlignment Alignment = TextAlignment.MiddleCenter;

    public UIText() => RaycastTarget = false;

    public float PixelFontSize => FontSize * PixelScale;

    /// <summary>0, 0.5 or 1 across and up the rectangle, for placing the text block.</summary>
    public Vector2 AlignmentFraction => new((int)Alignment % 3 * 0.5f, 1f - (int)Alignment / 3 * 0.5f);
}
