using System.Globalization;
using Tidewright.Saves;

/// <summary>
/// The coin balance label: plain digits, never abbreviated. A balance too long for the label's box
/// (a stored value can be any integer) is drawn smaller until it fits, rather than over the coin icon.
/// </summary>
public sealed class MoneyHolder : Singleton<MoneyHolder>
{
    [Authored] UIText _label = null!;
    float _authoredSize;

    public void Redraw()
    {
        _label.Text = Saves.Coins.ToString(CultureInfo.CurrentCulture);
        if (_authoredSize <= 0) _authoredSize = _label.FontSize;
        LabelFit.Fit(_label, _authoredSize);
    }
}
