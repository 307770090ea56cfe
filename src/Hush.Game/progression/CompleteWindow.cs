using System.Collections;
using System.Globalization;
using Tidewright.Analytics;
using Tidewright.Saves;

/// <summary>The level-complete window: ends the level, shows the reward, and Next credits it and moves on.</summary>
public sealed class CompleteWindow : WindowCore
{
    const float ShowDelay = 1f;

    [Authored] UIText _rewardValue = null!;
    [Authored] ParticleSystem[] _completeEffects = [];

    public bool Opened { get; private set; }

    public override void Show()
    {
        var ui = Interface.Instance!;
        ui.GameStatus = Interface.StatusOfGame.End;
        Haptics.Success();
        Analytics.OnLevelComplete?.Invoke(Saves.Level);
        foreach (var effect in _completeEffects) effect.Play();
        _rewardValue.Text = string.Format(CultureInfo.CurrentCulture, "+{0}", Configuration.Formulas.LevelReward);
        // The window's own object is still inactive and cannot run routines.
        ui.StartRoutine(ShowRoutine());
    }

    IEnumerator ShowRoutine()
    {
        Opened = true;
        yield return Wait.Seconds(ShowDelay);
        Open();
    }

    void Open() => base.Show();

    /// <summary>The Next button: credits the level reward, advances the progress and loads the next level.</summary>
    public void Next()
    {
        // A level replayed from the map, a user level, or one of an endless run, pays no level reward and leaves the
        // progression where it is.
        if (EndlessRun.NextOnWin() || UserLevelRun.EndOnNext() || LevelReplay.EndOnNext())
        {
            Haptics.Light();
            Hide();
            return;
        }
        int coins = Saves.Coins;
        int reward = Configuration.Formulas.LevelReward;
        Saves.Level += 1;
        Saves.Location += 1;
        Saves.Coins = coins + reward;
        int count = Resources.Count("Levels");
        if (Saves.Location >= count) Saves.Location = count > 2 ? 2 : 0;
        // A won level is kept at once: a crash later loses at most the level being played.
        Saves.Save();
        Map.Instance!.LoadLevel();
        Haptics.Light();
        Hide();
    }

    public override void Hide()
    {
        Opened = false;
        base.Hide();
    }
}
