using System.Collections;
using Tidewright.Analytics;
using Tidewright.Saves;

/// <summary>The level-failed window: ends the level, and Restart loads the same template again.</summary>
public sealed class FailWindow : WindowCore
{
    const float ShowDelay = 1.5f;

    public bool Opened { get; private set; }

    public override void Show()
    {
        Opened = true;
        var ui = Interface.Instance!;
        ui.GameStatus = Interface.StatusOfGame.End;
        Analytics.OnLevelFail?.Invoke(Saves.Level);
        Haptics.Failure();
        // The coins of the failed attempt stay credited; keep them now rather than at the next pause.
        Saves.Save();
        ui.StartRoutine(ShowRoutine(Map.Instance?.CurrentLevel));
    }

    IEnumerator ShowRoutine(Level? failed)
    {
        yield return Wait.Seconds(ShowDelay);
        // A level loaded in the meantime (the debug panel) is not the one that failed.
        if (Map.Instance?.CurrentLevel != failed)
        {
            Opened = false;
            yield break;
        }
        Open();
    }

    void Open() => base.Show();

    /// <summary>The Restart button: the same location again, progress unchanged.</summary>
    public void Restart()
    {
        Saves.Save();
        Map.Instance!.LoadLevel();
        Haptics.Light();
        Hide();
    }

    public override void Hide()
    {
        base.Hide();
        Opened = false;
    }
}
