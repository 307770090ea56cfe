using System.Globalization;
using Tidewright.Saves;

/// <summary>The coin balance label: plain digits, never abbreviated.</summary>
public sealed class MoneyHolder : Singleton<MoneyHolder>
{
    [Authored] UIText _label = null!;

    public void Redraw() => _label.Text = Saves.Coins.ToString(CultureInfo.CurrentCulture);
}
