using System.Globalization;
using Tidewright.Saves;

/// <summary>
/// Developer overlay for jumping to a level template: shows the stored level, takes a number,
/// clamps it to the templates there are and loads that level.
/// </summary>
public sealed class DebugPanel : Singleton<DebugPanel>
{
    [Authored] UIInputField _valueField = null!;
    [Authored] UIText _currentLevel = null!;

    // Written once: the label keeps the level it had when the panel first started.
    public override void OnStart() =>
        _currentLevel.Text = string.Format(CultureInfo.CurrentCulture, "Current Level: {0}", Saves.Level);

    /// <summary>Bound to the field's change notification: clamps the typed number to the existing templates.</summary>
    public void OnValueChange()
    {
        if (!TryReadNumber(out int n)) return;
        int count = Resources.Count("Levels");
        if (n < 0) n = 0;
        else if (n > count - 1) n = count - 1;
        _valueField.Text = n.ToString(CultureInfo.CurrentCulture);
    }

    /// <summary>Makes the typed number the stored level and location and loads it.</summary>
    public void LoadLevel()
    {
        if (!TryReadNumber(out int n)) return;
        Saves.Location = n;
        Saves.Level = n;
        UserLevelRun.Leave();
        LevelReplay.Stop();   // the jump goes to the level entered, not to a replay under way
        Map.Instance!.LoadLevel();
        Close();
    }

    public void Show() => Entity.SetActive(true);

    public void Close() => Entity.SetActive(false);

    bool TryReadNumber(out int n)
    {
        n = 0;
        string text = _valueField.Text.Trim();
        return text.Length > 0 && int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out n);
    }
}
