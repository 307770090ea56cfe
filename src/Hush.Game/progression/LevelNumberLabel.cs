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

    // widened first: a stored Level of int.MaxValue is the 2147483648th level, not a negative one
    void Redraw()
    {
        _label.Text = string.Format(CultureInfo.CurrentCulture, _format, (long)Saves.Level + 1);
        if (_authoredSize <= 0) _authoredSize = _label.FontSize;
        LabelFit.Fit(_label, _authoredSize);
    }
}
