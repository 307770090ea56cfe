namespace Hush.Authoring;

/// <summary>A toolbar button: what it does, what it says, where it is, and whether it can be pressed now.</summary>
public sealed record EditorButton(string Id, string Label, ScreenRect Rect, bool Enabled = true);

/// <summary>One palette entry or group header on the screen.</summary>
public sealed record PaletteEntry(LevelPiece? Piece, string Text, ScreenRect Rect);

/// <summary>
/// Where the editor's panels sit for a screen size: the palette down the left in two columns
/// grouped as LevelPieces lists them, the toolbar along the top, the status line along the bottom,
/// and the proof panel on the right. The desktop draws these rectangles; the controller hit-tests
/// them, so scripted input clicks what a person would see.
/// </summary>
public static class EditorLayout
{
    public const float PaletteWidth = 244, ToolbarHeight = 34, StatusHeight = 24, ProofWidth = 270;
    const float Row = 19, Pad = 4;

    public static List<PaletteEntry> Palette(Vector2 screen)
    {
        var list = new List<PaletteEntry>();
        float y = Pad;
        float col = (PaletteWidth - 3 * Pad) / 2;
        string group = "";
        int column = 0;
        foreach (var piece in LevelPieces.All)
        {
            if (piece.Group != group)
            {
                if (column != 0) y += Row;
                group = piece.Group;
                list.Add(new PaletteEntry(null, group.ToUpperInvariant(), new ScreenRect(Pad, y, PaletteWidth - 2 * Pad, Row)));
                y += Row;
                column = 0;
            }
            list.Add(new PaletteEntry(piece, piece.Label, new ScreenRect(Pad + column * (col + Pad), y, col, Row - 2)));
            if (++column == 2)
            {
                column = 0;
                y += Row;
            }
        }
        return list;
    }

    public static ScreenRect PaletteArea(Vector2 screen) => new(0, 0, PaletteWidth, screen.Y);
    public static ScreenRect ToolbarArea(Vector2 screen) => new(PaletteWidth, 0, screen.X - PaletteWidth, ToolbarHeight);
    public static ScreenRect StatusArea(Vector2 screen) => new(PaletteWidth, screen.Y - StatusHeight, screen.X - PaletteWidth, StatusHeight);
    public static ScreenRect ProofArea(Vector2 screen) => new(screen.X - ProofWidth, ToolbarHeight, ProofWidth, screen.Y - ToolbarHeight - StatusHeight);
    public static ScreenRect ProgressBar(Vector2 screen) => new(screen.X - 190, 9, 180, 16);

    /// <summary>The toolbar buttons, left to right; labels and whether each can be pressed come from the controller.</summary>
    public static List<EditorButton> Toolbar(Vector2 screen, EditorController c)
    {
        var specs = new (string id, string label, bool enabled, float width)[]
        {
            ("save", "SAVE", true, 56), ("undo", "UNDO", c.Editor.History.CanUndo, 56), ("redo", "REDO", c.Editor.History.CanRedo, 56),
            ("snap", c.Editor.Snap ? "SNAP ON" : "SNAP OFF", true, 80), ("theme", "THEME " + c.Editor.Document.Theme.ToUpperInvariant(), true, 150),
            ("prove", c.Proving ? "CANCEL" : "PROVE", true, 70), ("playable", c.Playable ? "PLAYABLE" : "MARK PLAYABLE", c.CanMarkPlayable, 120),
            ("play", "PLAY", true, 56),
        };
        var list = new List<EditorButton>();
        float x = PaletteWidth + Pad;
        foreach (var (id, label, enabled, width) in specs)
        {
            list.Add(new EditorButton(id, label, new ScreenRect(x, 5, width, ToolbarHeight - 10), enabled));
            x += width + Pad;
        }
        return list;
    }

    /// <summary>Whether a screen point falls on a panel rather than the level.</summary>
    public static bool OnPanel(Vector2 p, Vector2 screen, bool proofShown) =>
        PaletteArea(screen).Contains(p) || ToolbarArea(screen).Contains(p) || StatusArea(screen).Contains(p)
        || (proofShown && ProofArea(screen).Contains(p));
}
