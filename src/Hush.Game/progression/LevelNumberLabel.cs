using System.Globalization;
using Tidewright.Saves;

/// <summary>Writes the one-based number of the level about to be played when it shows and after every level load.</summary>
public sealed class LevelNumberLabel : Behaviour
{
    [Authored] UIText _label = null!;
    [Authored] string _format = "LEVEL {0}";
    float _authoredSize;

    public override void OnEnable()
    {
        Map.LevelLoadEvent += Redraw;
        Redraw();
    }

    public override void OnDisable() => Map.LevelLoadEvent -= Redraw;

    void Redraw()
    {
        _label.Text = EndlessRun.Active
            ? string.Format(CultureInfo.CurrentCulture, "ENDLESS {0}", EndlessRun.ShownNumber)
            : UserLevelRun.Active ? UserLevelRun.Name.ToUpperInvariant()
            : string.Format(CultureInfo.CurrentCulture, _format, LevelReplay.ShownNumber);
        if (_authoredSize <= 0) _authoredSize = _label.FontSize;
        LabelFit.Fit(_label, _authoredSize);
    }
}
