/*
 * Paints the panels afresh each frame from the controller's state and handles no clicks; the
 * pointer serves only for hover colours. Draw goes through the palette, the toolbar, the proof
 * panel when it is shown, and the status line. EditorLayout supplies the rectangles, and text
 * passes through Measure, Fit and Label, which share the font cache so that measured and drawn
 * widths agree.
 */
using System.Globalization;
using Hush.Authoring;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;

namespace Hush.Desktop.Editor;

/// <summary>
/// The editor's panels, at the places EditorLayout gives: the palette (the piece in hand lit),
/// the toolbar (buttons that cannot be pressed now greyed), the proof panel with its progress bar
/// and result (the first problem, or the bot's time, coins and times noticed), and the status line.
/// </summary>
internal sealed class EditorPanels(UI.FontCache fonts)
{
    static readonly Color Panel = new(24, 27, 34, 235), Button = new(52, 58, 70, 255), ButtonLit = new(214, 168, 48, 255);
    static readonly Color Text = new(232, 234, 238, 255), Dim = new(140, 146, 156, 255), Good = new(110, 210, 120, 255), Bad = new(240, 110, 90, 255);

    public void Draw(EditorController c, Vector2 screen, Vector2 pointer, string? buildProblem)
    {
        DrawPalette(c, screen, pointer);
        DrawToolbar(c, screen, pointer);
        if (c.ProofShown) DrawProof(c, screen);
        var status = EditorLayout.StatusArea(screen);
        DrawRectangleRec(Rect(status), Panel);
        // A build problem takes the place of the ordinary status until the preview builds again.
        string line = buildProblem ?? c.Status;
        string right = string.Create(CultureInfo.InvariantCulture,
            $"{c.Editor.Selection.Count} selected | {c.Editor.History.UndoCount} undo steps{(c.Editor.Dirty ? " | unsaved" : "")}");
        // The 30 is two margins of 8 plus a gap of 14. With a bar 1000 wide and right-hand text of
        // 200, the line gets 770 and ends by 778, while the other text starts at 792.
        Label(Fit(line, status.W - Measure(right, 14) - 30, 14), status.X + 8, status.Y + 5, 14, buildProblem != null ? Bad : Text);
        Label(right, status.X + status.W - Measure(right, 14) - 8, status.Y + 5, 14, Dim);
    }

    void DrawPalette(EditorController c, Vector2 screen, Vector2 pointer)
    {
        DrawRectangleRec(Rect(EditorLayout.PaletteArea(screen)), Panel);
        foreach (var e in EditorLayout.Palette(screen))
        {
            // An entry without a piece is a heading: plain text with no button or hover.
            if (e.Piece == null)
            {
                Label(e.Text, e.Rect.X + 2, e.Rect.Y + 4, 12, Dim);
                continue;
            }
            bool held = c.PlaceTool == e.Piece;
            bool hover = e.Rect.Contains(pointer);
            DrawRectangleRec(Rect(e.Rect), held ? ButtonLit : hover ? new Color(70, 78, 94, 255) : Button);
            Label(Fit(e.Text, e.Rect.W - 8, 13), e.Rect.X + 5, e.Rect.Y + 3, 13, held ? Color.Black : Text);
        }
    }

    void DrawToolbar(EditorController c, Vector2 screen, Vector2 pointer)
    {
        DrawRectangleRec(Rect(EditorLayout.ToolbarArea(screen)), Panel);
        foreach (var b in EditorLayout.Toolbar(screen, c))
        {
            bool lit = b.Id == "playable" && c.Playable || b.Id == "prove" && c.Proving;
            // Lit wins over hover, and hover shows only on enabled buttons, so a greyed one does
            // not seem to respond.
            var fill = lit ? ButtonLit : b.Enabled && b.Rect.Contains(pointer) ? new Color(70, 78, 94, 255) : Button;
            DrawRectangleRec(Rect(b.Rect), fill);
            var col = !b.Enabled ? Dim : lit ? Color.Black : Text;
            Label(b.Label, b.Rect.X + (b.Rect.W - Measure(b.Label, 13)) / 2, b.Rect.Y + 6, 13, col);
        }
        string name = c.Editor.Document.Name + (c.Editor.Dirty ? " *" : "");
        // The document name and the progress bar share this space, so the name is hidden while a
        // proof runs.
        var bar = EditorLayout.ProgressBar(screen);
        if (c.Proving)
        {
            var p = c.Prover.Progress;
            DrawRectangleRec(Rect(bar), Button);
            // Clamping keeps the fill inside its frame: on a bar 200 wide, 0.4 fills 80 and 1.2
            // fills 200.
            DrawRectangleRec(new Rectangle(bar.X, bar.Y, bar.W * Math.Clamp(p.Fraction, 0, 1), bar.H), ButtonLit);
            string s = p.Stage == "playing" ? string.Create(CultureInfo.InvariantCulture, $"bot {p.GameSeconds:0} s") : p.Stage;
            Label(s, bar.X + (bar.W - Measure(s, 12)) / 2, bar.Y + 2, 12, Color.Black);
        }
        else Label(Fit(name, bar.W, 14), bar.X + bar.W - Measure(Fit(name, bar.W, 14), 14), bar.Y + 1, 14, Dim);
    }

    void DrawProof(EditorController c, Vector2 screen)
    {
        var area = EditorLayout.ProofArea(screen);
        float h = c.Proving ? 64 : 150;
        DrawRectangleRec(new Rectangle(area.X, area.Y + 4, area.W - 4, h), Panel);
        float x = area.X + 10, y = area.Y + 12;
        if (c.Proving)
        {
            Label("PROVING", x, y, 16, ButtonLit);
            Label("the level checks, then the bot", x, y + 22, 13, Dim);
            return;
        }
        // Relies on LastProof being set whenever the panel is shown and no proof is running. In
        // the same way, a proof that is not Proven must carry a Problem.
        var proof = c.LastProof!;
        if (proof.Proven)
        {
            Label("PROVEN", x, y, 18, Good);
            Label(string.Create(CultureInfo.InvariantCulture, $"bot's time   {proof.GameSeconds:0.0} s"), x, y + 28, 14, Text);
            Label($"coins        {proof.Coins}", x, y + 48, 14, Text);
            Label($"noticed      {proof.TimesNoticed} times", x, y + 68, 14, Text);
            Label(string.Create(CultureInfo.InvariantCulture, $"proof took {proof.Wall.TotalSeconds:0.0} s; route in blue"), x, y + 94, 12, Dim);
            Label(c.Playable ? "marked playable" : "MARK PLAYABLE to list it", x, y + 112, 12, c.Playable ? Good : Dim);
        }
        else
        {
            Label("NOT PROVEN", x, y, 18, Bad);
            float ly = y + 28;
            foreach (var l in Wrap(Strip(proof.Problem!.Message, c.Editor.Document.ShownAs), area.W - 24, 13))
            {
                // Keeps the bottom of the panel free for the object path. With h at 150, lines
                // start at offsets 40, 57, 74, 91 and 108; the next, 125, is past 120, so a
                // message shows at most five lines.
                if (ly > area.Y + h - 30) break;
                Label(l, x, ly, 13, Text);
                ly += 17;
            }
            if (proof.Problem.ObjectPath is string path) Label(Fit("selected: " + path, area.W - 24, 12), x, area.Y + h - 14, 12, ButtonLit);
        }
    }

    /// <summary>
    /// Drops a leading file name, which would waste the panel's narrow lines. With file "a.level",
    /// "a.level: no exit" becomes "no exit"; other messages pass unchanged.
    /// </summary>
    static string Strip(string message, string file) =>
        message.StartsWith(file + ": ", StringComparison.Ordinal) ? message[(file.Length + 2)..] : message;

    /// <summary>
    /// Fills each line with as many words as fit: if seven equal-width characters fit, "one two
    /// three" gives "one two" and "three". A single word wider than the panel stays whole on its
    /// own line, and empty text gives no lines. Lines are made on demand, so the caller's break
    /// also ends the measuring.
    /// </summary>
    IEnumerable<string> Wrap(string text, float width, float size)
    {
        var line = "";
        foreach (var word in text.Split(' '))
        {
            string next = line.Length == 0 ? word : line + " " + word;
            if (Measure(next, size) > width && line.Length > 0)
            {
                yield return line;
                line = word;
            }
            else line = next;
        }
        if (line.Length > 0) yield return line;
    }

    /// <summary>
    /// Cuts one character at a time until the text and its dots fit. At least one character is
    /// kept, so in a very narrow space the result can still be wider than asked.
    /// </summary>
    string Fit(string text, float width, float size)
    {
        if (Measure(text, size) <= width) return text;
        while (text.Length > 1 && Measure(text + "...", size) > width) text = text[..^1];
        return text + "...";
    }

    float Measure(string text, float size) => MeasureTextEx(fonts.Get(size), text, size, 0).X;

    /// <summary>
    /// Whole-pixel positions keep the glyphs sharp, since centred text often lands on fractions.
    /// Font, size and zero spacing must match Measure, or centred and right-aligned text would
    /// drift.
    /// </summary>
    void Label(string text, float x, float y, float size, Color colour) =>
        DrawTextEx(fonts.Get(size), text, new Vector2(MathF.Round(x), MathF.Round(y)), size, 0, colour);

    static Rectangle Rect(ScreenRect r) => new(r.X, r.Y, r.W, r.H);
}
