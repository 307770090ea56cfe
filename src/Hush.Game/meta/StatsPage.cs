/*
 * Builds a fixed table of name and value labels once, in the constructor, and fills in the values
 * on each Refresh. Names sets the number of rows, the panel's height and the size of the value
 * array, while Refresh writes the values by index, so the two must keep the same order. PlayTime
 * turns the stored seconds into text and needs no page.
 */
using System.Globalization;

/// <summary>The player's statistics, a page of the level map: levels won, stars, kills, times noticed, barrels, coins and time played.</summary>
public sealed class StatsPage : MetaPage
{
    const float RowH = 70;
    /// <summary>
    /// A name's index is also its slot in _values, so a new or moved name needs the matching line
    /// in Refresh; a slot left out there keeps its initial "0".
    /// </summary>
    static readonly string[] Names =
        ["LEVELS WON", "STARS", "STEALTH KILLS", "OPEN KILLS", "TIMES NOTICED", "BARRELS LIT", "COINS EARNED", "COINS SPENT", "TIME PLAYED", "ENDLESS BEST"];

    readonly UIText[] _values = new UIText[Names.Length];

    public StatsPage(MetaScreens screens) : base(screens, "Stats")
    {
        MetaUI.Image(Root.GetComponent<UIRect>()!, UISprite.None, MetaUI.Dim, raycast: true);
        var box = MetaUI.Rect(Root, "Box", MetaUI.V(0.5f, 0.5f), Vector2.Zero, MetaUI.V(1080, 1080)).Entity;
        MetaUI.Label(box, "Title", MetaUI.V(0.5f, 1), MetaUI.V(0, -60), MetaUI.V(800, 90), "STATISTICS", 72);
        var panel = MetaUI.Rect(box, "Panel", MetaUI.V(0.5f, 0.5f), MetaUI.V(0, 30), MetaUI.V(860, Names.Length * RowH + 40));
        MetaUI.Image(panel, UISprite.RoundedBox, MetaUI.Panel);
        // Centre of the first row, with the rows spread evenly about the panel's middle: ten rows
        // of 70 give 350 - 35 = 315, and the last lies at -315.
        float top = (Names.Length * RowH) / 2 - RowH / 2;
        for (int i = 0; i < Names.Length; i++)
        {
            float y = top - i * RowH;
            MetaUI.Label(panel.Entity, "Name_" + i, MetaUI.V(0.5f, 0.5f), MetaUI.V(-170, y), MetaUI.V(440, RowH - 10), Names[i], 42,
                TextAlignment.MiddleLeft, MetaUI.Muted);
            _values[i] = MetaUI.Label(panel.Entity, "Value_" + i, MetaUI.V(0.5f, 0.5f), MetaUI.V(220, y), MetaUI.V(340, RowH - 10), "0", 44,
                TextAlignment.MiddleRight);
        }
        AddButton(MetaUI.Button(box, "Back", MetaUI.V(0.5f, 0), MetaUI.V(0, 110), MetaUI.V(360, 104), "BACK", 44, MetaUI.Grey,
            () => Screens.Open(Screens.Map)));
    }

    public override void Refresh()
    {
        var g = Game;
        int count = g.LevelCount;
        var c = CultureInfo.InvariantCulture;
        _values[0].Text = string.Create(c, $"{g.Progress.LevelsWon(count)} / {count}");
        _values[1].Text = string.Create(c, $"{g.Progress.TotalStars(count)} / {count * 3}");
        _values[2].Text = g.Stat(MetaProgress.StealthKills).ToString(c);
        _values[3].Text = g.Stat(MetaProgress.OpenKills).ToString(c);
        _values[4].Text = g.Stat(MetaProgress.TimesNoticed).ToString(c);
        _values[5].Text = g.Stat(MetaProgress.BarrelsLit).ToString(c);
        _values[6].Text = g.Stat(MetaProgress.CoinsEarned).ToString(c);
        _values[7].Text = g.Stat(MetaProgress.CoinsSpent).ToString(c);
        _values[8].Text = PlayTime(g.Stat(MetaProgress.SecondsPlayed));
        // the most levels won in one endless run
        _values[9].Text = EndlessRun.BestDepth == 0 ? "-" : string.Create(c, $"{EndlessRun.BestDepth} WON");
    }

    /// <summary>"12 MIN 05 S" under an hour, "3 H 07 MIN" from an hour on.</summary>
    public static string PlayTime(int seconds)
    {
        var c = CultureInfo.InvariantCulture;
        // Integer division drops the rest: 725 s gives 12 and 5, shown as 12 MIN 05 S; 11220 s
        // gives 3 and 187 % 60 = 7, shown as 3 H 07 MIN.
        return seconds < 3600
            ? string.Create(c, $"{seconds / 60} MIN {seconds % 60:00} S")
            : string.Create(c, $"{seconds / 3600} H {seconds / 60 % 60:00} MIN");
    }
}
