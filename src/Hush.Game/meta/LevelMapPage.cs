using System.Globalization;
using Tidewright.Saves;

/// <summary>
/// The map of every shipped level: its number on a tile in its theme's ground colour, its best
/// stars, and whether it is open (the first level, the progression's level, and every level after a
/// won one) or locked. Picking an open tile plays it: the progression's own level as usual, any other
/// as a replay. Below the tiles a row of entries (SHOP, STATS, BACK) laid out side by side: a new
/// mode of play (ENDLESS, USER LEVELS) is one more AddEntry call, and the row makes room for it
/// (three to a row, then a second row; BACK stays last).
/// </summary>
public sealed class LevelMapPage : MetaPage
{
    const int Columns = 4;
    const float TileW = 220, TileH = 180, Gap = 18, EntryH = 104, EntryGap = 20, RowWidth = 1000;
    const int EntriesPerRow = 3;

    readonly List<Tile> _tiles = new();
    readonly List<UIButton> _entries = new();
    readonly UIText _total, _note;
    readonly Entity _entryRow;
    ThemeBook? _themes;

    sealed class Tile
    {
        public int Template;
        public UIButton Button = null!;
        public UIImage Face = null!;
        public UIText Number = null!, State = null!;
        public UIImage[] Stars = new UIImage[3];
        public UIImage Marker = null!;
    }

    public LevelMapPage(MetaScreens screens) : base(screens, "LevelMap")
    {
        MetaUI.Image(Root.GetComponent<UIRect>()!, UISprite.None, MetaUI.Dim, raycast: true);
        var box = MetaUI.Rect(Root, "Box", MetaUI.V(0.5f, 0.5f), Vector2.Zero, MetaUI.V(1080, 1080)).Entity;
        MetaUI.Label(box, "Title", MetaUI.V(0.5f, 1), MetaUI.V(-150, -60), MetaUI.V(480, 90), "LEVELS", 72);
        var star = MetaUI.Rect(box, "TotalStar", MetaUI.V(0.5f, 1), MetaUI.V(200, -60), MetaUI.V(64, 64));
        MetaUI.Image(star, UISprite.Star, MetaUI.Gold);
        _total = MetaUI.Label(box, "Total", MetaUI.V(0.5f, 1), MetaUI.V(345, -60), MetaUI.V(210, 80), "0 / 0", 48, TextAlignment.MiddleLeft);

        int count = Game.LevelCount;
        int rows = Math.Max(1, (count + Columns - 1) / Columns);
        float gridTop = 430;
        var grid = MetaUI.Rect(box, "Tiles", MetaUI.V(0.5f, 0.5f), Vector2.Zero, MetaUI.V(1, 1)).Entity;
        for (int i = 0; i < count; i++)
        {
            int col = i % Columns, row = i / Columns;
            int inRow = Math.Min(Columns, count - row * Columns);
            float x = (col - (inRow - 1) / 2f) * (TileW + Gap);
            float y = gridTop - TileH / 2 - row * (TileH + Gap);
            _tiles.Add(MakeTile(grid, i, MetaUI.V(x, y)));
        }
        float gridBottom = gridTop - rows * (TileH + Gap) + Gap;
        _note = MetaUI.Label(box, "Note", MetaUI.V(0.5f, 0.5f), MetaUI.V(0, gridBottom - 45), MetaUI.V(1000, 56), "", 42, color: MetaUI.Muted);
        _entryRow = MetaUI.Rect(box, "Entries", MetaUI.V(0.5f, 0.5f), MetaUI.V(0, gridBottom - 90 - EntryH / 2), MetaUI.V(RowWidth, EntryH)).Entity;

        if (EndlessRun.Available) AddEntry("ENDLESS", MetaUI.Blue, () => { Screens.Close(); UserLevelRun.Leave(); EndlessRun.Enter(); });
        if (UserLevelRun.Available) AddEntry("USER LEVELS", MetaUI.Blue, () => Screens.Open(Screens.UserLevels));
        if (UserLevelRun.OpenEditor != null) AddEntry("EDITOR", MetaUI.Blue, () => UserLevelRun.OpenEditor?.Invoke());
        AddEntry("SHOP", MetaUI.Blue, () => Screens.Open(Screens.Shop));
        AddEntry("STATS", MetaUI.Blue, () => Screens.Open(Screens.Stats));
        AddEntry("BACK", MetaUI.Grey, Screens.Close);
    }

    Tile MakeTile(Entity parent, int template, Vector2 at)
    {
        var tile = new Tile { Template = template };
        tile.Button = MetaUI.Button(parent, $"Level_{template}", MetaUI.V(0.5f, 0.5f), at, MetaUI.V(TileW, TileH), "", 40, MetaUI.Grey,
            () => Pick(template));
        var e = tile.Button.Entity;
        tile.Face = e.GetComponent<UIImage>()!;
        MetaUI.SetLabel(tile.Button, "");
        tile.Marker = MetaUI.Image(MetaUI.Rect(e, "Current", MetaUI.V(0.5f, 1), MetaUI.V(0, -14), MetaUI.V(TileW - 40, 10)), UISprite.RoundedBox, MetaUI.Gold);
        tile.Number = MetaUI.Label(e, "Number", MetaUI.V(0.5f, 0.5f), MetaUI.V(0, 26), MetaUI.V(TileW - 20, 80),
            (template + 1).ToString(CultureInfo.InvariantCulture), 64);
        tile.State = MetaUI.Label(e, "State", MetaUI.V(0.5f, 0.5f), MetaUI.V(0, -52), MetaUI.V(TileW - 20, 50), "", 42);
        for (int s = 0; s < 3; s++)
            tile.Stars[s] = MetaUI.Image(MetaUI.Rect(e, $"Star_{s}", MetaUI.V(0.5f, 0.5f), MetaUI.V((s - 1) * 52, -50), MetaUI.V(46, 46)), UISprite.Star, MetaUI.StarOff);
        AddButton(tile.Button);
        return tile;
    }

    /// <summary>
    /// Adds one button to the row under the tiles (this is where ENDLESS or USER LEVELS go): the row's
    /// buttons share its width, in the order added, BACK kept last.
    /// </summary>
    public UIButton AddEntry(string label, Color color, Action onClick)
    {
        var button = MetaUI.Button(_entryRow, label, MetaUI.V(0.5f, 0.5f), Vector2.Zero, MetaUI.V(100, EntryH), label, 42, color, onClick);
        var text = button.Transform.Find("Label")!.Entity.GetComponent<UIRect>()!;
        text.Size = MetaUI.V(-8, -8);
        int back = _entries.FindIndex(b => b.Entity.Name == "BACK");
        if (back >= 0) _entries.Insert(back, button); else _entries.Add(button);
        Buttons.RemoveAll(b => _entries.Contains(b));
        Buttons.AddRange(_entries);
        // up to three side by side ("USER LEVELS" still reads at 42), then a second row below
        int rows = (_entries.Count + EntriesPerRow - 1) / EntriesPerRow;
        for (int row = 0; row < rows; row++)
        {
            int first = row * EntriesPerRow, n = Math.Min(EntriesPerRow, _entries.Count - first);
            float w = (RowWidth - EntryGap * (EntriesPerRow - 1)) / EntriesPerRow;
            float span = n * w + (n - 1) * EntryGap;
            for (int i = 0; i < n; i++)
            {
                var r = _entries[first + i].Entity.GetComponent<UIRect>()!;
                r.Size = MetaUI.V(w, EntryH);
                r.Position = MetaUI.V(-span / 2 + w / 2 + i * (w + EntryGap), -row * (EntryH + EntryGap));
            }
        }
        return button;
    }

    void Pick(int template)
    {
        if (!Game.Progress.IsOpen(template, Game.LevelCount)) return;
        Screens.Close();
        EndlessRun.Leave();
        UserLevelRun.Leave();
        LevelReplay.Play(template);
    }

    public override void Refresh()
    {
        int count = Game.LevelCount;
        _themes ??= LoadThemes();
        _total.Text = string.Create(CultureInfo.InvariantCulture, $"{Game.Progress.TotalStars(count)} / {count * 3}");
        foreach (var t in _tiles)
        {
            bool open = Game.Progress.IsOpen(t.Template, count);
            int best = Game.Progress.BestStars(t.Template);
            t.Face.Color = open ? ThemeColor(t.Template) : MetaUI.Grey.WithAlpha(0.8f);
            t.Button.Interactable = open;
            t.Number.Color = open ? MetaUI.Text : MetaUI.Muted;
            t.State.Text = open ? "" : "LOCKED";
            t.Marker.Entity.SetActive(t.Template == Saves.Location);
            for (int s = 0; s < 3; s++)
            {
                t.Stars[s].Entity.SetActive(open);
                t.Stars[s].Color = StarSet.Has(best, StarSet.OfIndex(s)) ? MetaUI.Gold : MetaUI.StarOff;
            }
        }
        _note.Text = MetaProgress.CampaignDone(count)
            ? string.Create(CultureInfo.InvariantCulture, $"ALL {count} LEVELS WON! NOW FROM LEVEL {(count > 2 ? 3 : 1)}")
            : "WIN A LEVEL TO OPEN THE NEXT ONE";
    }

    Color ThemeColor(int template)
    {
        string theme = LevelThemes.NameOf(template);
        var palette = (theme.Length > 0 ? _themes?.Find(theme) : null) ?? _themes?.DefaultPalette;
        return (palette?.Ground ?? MetaUI.Green).WithAlpha(1f);
    }

    static ThemeBook? LoadThemes()
    {
        try { return Resources.Load<ThemeBook>(ThemeBook.AssetPath); }
        catch (AssetException) { return null; }  // the level loader reports a broken book already
    }
}
