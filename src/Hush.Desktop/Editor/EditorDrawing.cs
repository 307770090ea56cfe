/*
 * Draws the editor's overlay in screen space: world points go through EditorCamera.WorldToScreen
 * and come out as raylib 2D lines, discs and triangles. The class keeps no state but its colours,
 * so each call to Draw repeats the work from the controller. EditorWindow calls it between
 * BeginDrawing and EndDrawing, after the level is rendered, which puts the overlay on top. Within
 * Draw, later steps cover earlier ones: grid, footprints with their paths, proof route, selection
 * box.
 */
using Hush.Authoring;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;

namespace Hush.Desktop.Editor;

/// <summary>
/// What the editor draws over the level: the grid on the ground, each object's footprint (the
/// selection brighter), patrol paths and wicks as lines with arrowheads that show their direction
/// and handles at their points, the selection box, and the bot's route from the last proof. All
/// projected with the editor's camera and drawn as 2D lines, so they stay crisp at any zoom.
/// </summary>
internal sealed class EditorDrawing
{
    static readonly Color GridMinor = new(255, 255, 255, 28), GridMajor = new(255, 255, 255, 70);
    static readonly Color Footprint = new(255, 255, 255, 60), Selected = new(255, 214, 64, 255);
    static readonly Color PathLine = new(255, 120, 60, 230), WickLine = new(255, 176, 58, 230), Route = new(80, 220, 255, 220);

    public void Draw(EditorController c, Vector2 screen)
    {
        var cam = c.Camera;
        DrawGrid(cam, screen, c.Editor.Snap);
        var objects = c.Editor.Objects();
        foreach (var o in objects)
        {
            bool selected = c.Editor.IsSelected(o.Node);
            // Floors get an outline only while selected; otherwise their footprints would add
            // lines under everything standing on them.
            if (!selected && LevelEditor.IsFloor(o)) continue;
            DrawFootprint(cam, screen, o, selected ? Selected : Footprint, selected ? 2.5f : 1f);
            // every patrol path shows, the selected ones with handles
            if (o.IsPatrolling || o.IsBarrel)
            {
                var pts = c.Editor.PointsOf(o);
                DrawPolyline(cam, screen, pts, o.IsBarrel ? WickLine : PathLine, selected ? 3f : 1.5f, loop: false);
                if (selected)
                    for (int i = 0; i < pts.Count; i++)
                        if (cam.WorldToScreen(pts[i], screen, out var p))
                        {
                            // The black disc is 2 pixels larger in radius, leaving a dark rim that
                            // sets the handle off from the level. White marks the first point,
                            // where the path starts.
                            DrawCircleV(p, 7, Color.Black);
                            DrawCircleV(p, 5, i == 0 ? Color.White : Selected);
                        }
            }
        }
        if (c.LastProof is { } proof && proof.Route.Count > 1) DrawPolyline(cam, screen, proof.Route, Route, 2.5f, loop: false, arrows: false);
        if (c.Box is { } box)
        {
            // The box may be dragged in any direction, so its corners are sorted first. From (300,
            // 200) to (100, 250) gives a rectangle at (100, 200), 200 wide and 50 high.
            var min = Vector2.Min(box.from, box.to);
            var max = Vector2.Max(box.from, box.to);
            var r = new Rectangle(min.X, min.Y, max.X - min.X, max.Y - min.Y);
            DrawRectangleRec(r, new Color(255, 214, 64, 40));
            DrawRectangleLinesEx(r, 1.5f, Selected);
        }
    }

    static void DrawGrid(EditorCamera cam, Vector2 screen, bool snap)
    {
        // a quarter-metre grid near the eye, metres further out
        float step = cam.Distance < 14 && snap ? LevelEditor.GridStep : 1f;
        // The grid grows with camera distance up to 60, which bounds the number of lines. At
        // distance 20 the extent is 32, and a step of 1 gives n = 32, so 65 lines each way.
        float extent = MathF.Min(cam.Distance * 1.6f, 60);
        // Rounding the centre to whole units keeps the lines fixed on the ground while the camera
        // pans, instead of sliding along with it.
        var centre = new Vector3(MathF.Round(cam.Target.X), 0, MathF.Round(cam.Target.Z));
        int n = (int)(extent / step);
        for (int i = -n; i <= n; i++)
        {
            float o = i * step;
            // Offsets that are multiples of 5 get the brighter colour: 10 leaves 0, while 7 leaves
            // 2. The tolerance absorbs float error.
            bool major = MathF.Abs(o - MathF.Round(o / 5) * 5) < 1e-3f;
            var col = major ? GridMajor : GridMinor;
            Segment(cam, screen, centre + new Vector3(o, 0, -extent), centre + new Vector3(o, 0, extent), col, 1);
            Segment(cam, screen, centre + new Vector3(-extent, 0, o), centre + new Vector3(extent, 0, o), col, 1);
        }
    }

    static void DrawFootprint(EditorCamera cam, Vector2 screen, EditorObject o, Color colour, float width)
    {
        // Only yaw turns the footprint. HalfSize.Y is the half extent along world Z before the
        // turn, and the corners run round the rectangle in order, so joining each to the next,
        // modulo 4, closes the outline.
        var q = MathX.FromEuler(0, o.Yaw, 0);
        Span<Vector3> corners = stackalloc Vector3[4];
        corners[0] = o.Position + Vector3.Transform(new Vector3(-o.HalfSize.X, 0, -o.HalfSize.Y), q);
        corners[1] = o.Position + Vector3.Transform(new Vector3(o.HalfSize.X, 0, -o.HalfSize.Y), q);
        corners[2] = o.Position + Vector3.Transform(new Vector3(o.HalfSize.X, 0, o.HalfSize.Y), q);
        corners[3] = o.Position + Vector3.Transform(new Vector3(-o.HalfSize.X, 0, o.HalfSize.Y), q);
        // Heights are replaced, not added to: outlines lie just above the grid at 0 and below the
        // paths at 0.05, whatever the object's own height.
        for (int i = 0; i < 4; i++) Segment(cam, screen, corners[i] with { Y = 0.02f }, corners[(i + 1) % 4] with { Y = 0.02f }, colour, width);
    }

    static void DrawPolyline(EditorCamera cam, Vector2 screen, IReadOnlyList<Vector3> pts, Color colour, float width, bool loop, bool arrows = true)
    {
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            var a = pts[i] with { Y = 0.05f };
            var b = pts[i + 1] with { Y = 0.05f };
            Segment(cam, screen, a, b, colour, width);
            if (arrows) Arrow(cam, screen, a, b, colour);
        }
        // The closing segment needs three points, since with two it would only retrace the first,
        // and it carries no arrowhead.
        if (loop && pts.Count > 2) Segment(cam, screen, pts[^1], pts[0], colour, width);
    }

    // An arrowhead at the middle of a segment, pointing the way it runs.
    static void Arrow(EditorCamera cam, Vector2 screen, Vector3 a, Vector3 b, Color colour)
    {
        if (!cam.WorldToScreen(a, screen, out var sa) || !cam.WorldToScreen(b, screen, out var sb)) return;
        var d = sb - sa;
        float len = d.Length();
        // Segments under 16 pixels on screen get no arrowhead; this also keeps a zero length out
        // of the division below.
        if (len < 16) return;
        d /= len;
        // The tip sits 6 pixels past the midpoint and the base 6 behind it. From (0, 0) to (100,
        // 0) the tip is (56, 0) and the base corners are (44, -6) and (44, 6).
        var mid = (sa + sb) / 2 + d * 6;
        var side = new Vector2(-d.Y, d.X);
        DrawTriangle(mid, mid - d * 12 - side * 6, mid - d * 12 + side * 6, colour);
        // raylib shows a triangle in one winding only, so the same corners are sent in both
        // orders.
        DrawTriangle(mid, mid - d * 12 + side * 6, mid - d * 12 - side * 6, colour);
    }

    static void Segment(EditorCamera cam, Vector2 screen, Vector3 a, Vector3 b, Color colour, float width)
    {
        // Nothing is clipped here: a segment is drawn only when both its ends project.
        if (cam.WorldToScreen(a, screen, out var sa) && cam.WorldToScreen(b, screen, out var sb)) DrawLineEx(sa, sb, width, colour);
    }
}
