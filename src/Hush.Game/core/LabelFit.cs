/// <summary>
/// Shrinks a one-line label whose text is too long for its box (a stored number can be any
/// integer) so it stays inside instead of running over what lies beside it. The width is judged
/// from the character count: the UI font's digits and capitals are about two thirds of its size wide.
/// </summary>
public static class LabelFit
{
    /// <summary>A character's advance in the UI font, with the letter spacing, as a fraction of the font size.</summary>
    public const float CharWidthEm = 0.66f;

    /// <summary>Sets the label's size to the authored one, or smaller when the text would not fit its box.</summary>
    public static void Fit(UIText label, float authoredSize)
    {
        float width = label.GetComponent<UIRect>()?.LocalRect.Width ?? 0;
        float needed = label.Text.Length * CharWidthEm * authoredSize;
        label.FontSize = width > 0 && needed > width ? authoredSize * width / needed : authoredSize;
    }
}
