using System.Globalization;
using Tidewright.Saves;

/// <summary>
/// The coin balance label: plain digits, never abbreviated. A balance too long for the label's box
/// (a stored value can be any integer) is drawn smaller until it fits, rather than over the coin icon.
/// </summary>
public sealed class MoneyHolder : Singleton<MoneyHolder>
{
    /// <summary>A digit's advance in the UI font (and the minus sign's), as a fraction of the font size, with the letter spacing.</summary>
    const float DigitWidthEm = 0.66f;

    [Authored] UIText _label = null!;
    float _authoredSize;

    public void Redraw()
    {
        string text = Saves.Coins.ToString(CultureInfo.CurrentCulture);
        _label.Text = text;
        if (_authoredSize <= 0) _authoredSize = _label.FontSize;
        float width = _label.GetComponent<UIRect>()?.LocalRect.Width ?? 0;
        float needed = text.Length * DigitWidthEm * _authoredSize;
        _label.FontSize = width > 0 && needed > width ? _authoredSize * width / needed : _authoredSize;
    }
}
