/*
 * Keeps four row widgets, built once, and refills them from a snapshot of the level list. Refresh
 * takes the snapshot from UserLevelRun.Levels and brings the page number back into range, while
 * Turn changes the page number alone; both end in Show, which writes the current slice of the list
 * into the rows. Each row remembers the level it shows, so a click goes through Pick to whatever
 * is there at that moment and on to UserLevelRun.Play.
 */
using System.Globalization;

/// <summary>
/// USER LEVELS, a page of the level map: the player's own levels, four to a page, each with what
/// its proof found (the bot's time and coins, the first problem, never proven, or why the file is
/// broken) and whether it is playable. A playable level's row plays it; the others are shown dimmed
/// and cannot be picked. PREV and NEXT turn the pages, BACK goes to the map.
/// </summary>
public sealed class UserLevelsPage : MetaPage
{
    public const int RowsPerPage = 4;
    // every text at least 42 units: 9 px at 320x240
    const float RowW = 900, RowH = 164, RowGap = 16, NameSize = 44, StateSize = 42, DetailSize = 42, TextW = RowW - 48;
    const int NameChars = 18, DetailLines = 2;

    readonly Row[] _rows = new Row[RowsPerPage];
    readonly UIText _note, _pageText;
    readonly UIButton _prev, _next;
    IReadOnlyList<UserLevel> _levels = [];
    int _page;

    sealed class Row
    {
        public UIButton Button = null!;
        public UIText Name = null!, State = null!, Detail = null!;
        public UserLevel? Level;
    }

    public UserLevelsPage(MetaScreens screens) : base(screens, "UserLevels")
    {
        MetaUI.Image(Root.GetComponent<UIRect>()!, UISprite.None, MetaUI.Dim, raycast: true);
        var box = MetaUI.Rect(Root, "Box", MetaUI.V(0.5f, 0.5f), Vector2.Zero, MetaUI.V(1080, 1080)).Entity;
        MetaUI.Label(box, "Title", MetaUI.V(0.5f, 1), MetaUI.V(0, -60), MetaUI.V(800, 90), "USER LEVELS", 72);
        _pageText = MetaUI.Label(box, "Page", MetaUI.V(0.5f, 1), MetaUI.V(390, -60), MetaUI.V(180, 60), "", 42, TextAlignment.MiddleRight, MetaUI.Muted);
        // Centre of the first row: 540 is half the box, 130 is left free at the top and half a row
        // is 82, giving 328. The others follow every 180 units, at 148, -32 and -212.
        float top = 540 - 130 - RowH / 2;
        for (int i = 0; i < RowsPerPage; i++)
        {
            // Each click handler needs its own copy: a for loop has one i shared by its lambdas,
            // which would be 4, past the last row, by the time of a click.
            int index = i;
            var row = new Row();
            row.Button = MetaUI.Button(box, "Row_" + i, MetaUI.V(0.5f, 0.5f), MetaUI.V(0, top - i * (RowH + RowGap)), MetaUI.V(RowW, RowH), "", 40, MetaUI.Grey,
                () => Pick(index));
            MetaUI.SetLabel(row.Button, "");
            var e = row.Button.Entity;
            row.Name = MetaUI.Label(e, "Name", MetaUI.V(0.5f, 0.5f), MetaUI.V(-TextW / 2 + 250, 46), MetaUI.V(500, 56), "", NameSize, TextAlignment.MiddleLeft);
            row.State = MetaUI.Label(e, "State", MetaUI.V(0.5f, 0.5f), MetaUI.V(TextW / 2 - 170, 46), MetaUI.V(340, 56), "", StateSize, TextAlignment.MiddleRight);
            row.Detail = MetaUI.Label(e, "Detail", MetaUI.V(0.5f, 0.5f), MetaUI.V(0, -30), MetaUI.V(TextW, 96), "", DetailSize, TextAlignment.MiddleLeft, MetaUI.Muted);
            _rows[i] = row;
            AddButton(row.Button);
        }
        // Lies over the rows' space, which is free whenever the note has text, since an empty list
        // hides the rows.
        _note = MetaUI.Label(box, "Note", MetaUI.V(0.5f, 0.5f), MetaUI.V(0, 120), MetaUI.V(960, 140), "", 42, color: MetaUI.Muted);
        _prev = AddButton(MetaUI.Button(box, "Prev", MetaUI.V(0.5f, 0), MetaUI.V(-320, 110), MetaUI.V(260, 104), "PREV", 44, MetaUI.Blue, () => Turn(-1)));
        AddButton(MetaUI.Button(box, "Back", MetaUI.V(0.5f, 0), MetaUI.V(0, 110), MetaUI.V(300, 104), "BACK", 44, MetaUI.Grey, () => Screens.Open(Screens.Map)));
        _next = AddButton(MetaUI.Button(box, "Next", MetaUI.V(0.5f, 0), MetaUI.V(320, 110), MetaUI.V(260, 104), "NEXT", 44, MetaUI.Blue, () => Turn(1)));
    }

    /// <summary>The levels listed when the page last opened.</summary>
    public IReadOnlyList<UserLevel> Levels => _levels;

    /// <summary>
    /// Rounds up, so 9 levels give (9 + 3) / 4 = 3 pages. An empty list still counts as one page,
    /// because Math.Clamp throws when its maximum is below its minimum, as Pages - 1 = -1 would be.
    /// </summary>
    int Pages => Math.Max(1, (_levels.Count + RowsPerPage - 1) / RowsPerPage);

    public override void Refresh()
    {
        _levels = UserLevelRun.Levels?.List() ?? [];
        // The page number outlives a Refresh, but the new list may be shorter: when 9 levels
        // become 4, page index 2 falls back to 0.
        _page = Math.Clamp(_page, 0, Pages - 1);
        Show();
    }

    void Turn(int by)
    {
        _page = Math.Clamp(_page + by, 0, Pages - 1);
        Show();
    }

    void Show()
    {
        for (int i = 0; i < RowsPerPage; i++)
        {
            // With 9 levels, page index 2 starts at entry 8, so the first row gets a level and the
            // other three are hidden.
            int at = _page * RowsPerPage + i;
            var row = _rows[i];
            row.Level = at < _levels.Count ? _levels[at] : null;
            row.Button.Entity.SetActive(row.Level != null);
            // A hidden row keeps its old texts and colours, so the lines below must set each of
            // them again for whatever level the row shows next.
            if (row.Level is not { } level) continue;
            row.Button.Interactable = level.Playable;
            MetaUI.Tint(row.Button, level.Playable ? MetaUI.Green : MetaUI.Grey.WithAlpha(0.8f));
            row.Name.Text = Cut(level.Name, NameChars);
            row.Name.Color = level.Playable ? MetaUI.Text : MetaUI.Muted;
            LabelFit.Fit(row.Name, NameSize);
            row.State.Text = StateOf(level);
            row.State.Color = level.Playable ? MetaUI.Gold : level.Proof == UserLevelProof.Broken ? MetaUI.Text : MetaUI.Muted;
            LabelFit.Fit(row.State, StateSize);
            row.Detail.Text = Wrap(level.Detail, (int)(TextW / (LabelFit.CharWidthEm * DetailSize)), DetailLines);
            row.Detail.Color = level.Playable ? MetaUI.Text : MetaUI.Muted;
        }
        _note.Text = _levels.Count > 0 ? "" : "NO LEVELS YET\nMAKE ONE IN THE EDITOR AND PROVE IT";
        bool paged = Pages > 1;
        _prev.Entity.SetActive(paged);
        _next.Entity.SetActive(paged);
        _prev.Interactable = _page > 0;
        _next.Interactable = _page < Pages - 1;
        _pageText.Text = paged ? string.Create(CultureInfo.InvariantCulture, $"{_page + 1} / {Pages}") : "";
    }

    void Pick(int row)
    {
        if (_rows[row].Level is not { Playable: true } level) return;
        Screens.Close();
        UserLevelRun.Play(level);
    }

    /// <summary>What the row's corner says: PLAYABLE, or why not.</summary>
    public static string StateOf(UserLevel level) => level.Proof switch
    {
        UserLevelProof.Proven => level.Playable ? "PLAYABLE" : "NOT MARKED",
        UserLevelProof.NotProven => "NOT PROVEN",
        UserLevelProof.Changed => "CHANGED",
        UserLevelProof.Broken => "BROKEN",
        _ => "NEVER PROVEN",
    };

    /// <summary>
    /// The dots count towards max: a 20-character name cut to 18 keeps 15 characters and "...".
    /// </summary>
    static string Cut(string text, int max) => text.Length <= max ? text : text[..(max - 3)] + "...";

    /// <summary>The text in at most this many lines of this many characters, broken between words, cut short with "..." when longer.</summary>
    public static string Wrap(string text, int perLine, int lines)
    {
        // The floor keeps perLine - 3 positive for the line that ends in dots.
        perLine = Math.Max(8, perLine);
        var result = new System.Text.StringBuilder();
        int start = 0;
        // Line breaks inside the text would add lines beyond the limit, so they become spaces
        // first.
        text = text.ReplaceLineEndings(" ").Trim();
        for (int line = 0; line < lines && start < text.Length; line++)
        {
            int left = text.Length - start;
            if (left <= perLine) { result.Append(text, start, left); start = text.Length; break; }
            if (line == lines - 1)
            {
                result.Append(text, start, perLine - 3).Append("...");
                start = text.Length;
                break;
            }
            // Searches back from start + perLine to start + 1, so a space right after a full line
            // counts and that line keeps its whole length. The index is in range because more than
            // perLine characters are left. With 10 per line and 2 lines, "the quick brown fox
            // jumps" is cut at 9 and gives "the quick" and "brown f...".
            int cut = text.LastIndexOf(' ', start + perLine, perLine);
            // Without a space the search gives -1, and a word longer than the line is split at the
            // limit.
            if (cut <= start) cut = start + perLine;
            result.Append(text, start, cut - start).Append('\n');
            start = cut;
            while (start < text.Length && text[start] == ' ') start++;
        }
        return result.ToString();
    }
}
