using System.Runtime.CompilerServices;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Hush.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Hush.Desktop.UI;

/// <summary>
/// Draws the UI over the 3D scene: every screen-canvas graphic in the UI system's draw order
/// (sprites tinted by their colour, fills, texts in the system font), and the texts of
/// world-space canvases at their projected place (their images are quads in the 3D pass).
/// Texts are encoded once per change of their string, so a steady frame allocates nothing.
/// </summary>
internal sealed unsafe class UIRendererBackend(UIAssets assets) : IHostBackend
{
    sealed class EncodedText
    {
        public string? Source;
        public byte[][] Lines = [];
    }

    readonly ConditionalWeakTable<UIText, EncodedText> _texts = new();
    readonly Vector3[] _corners = new Vector3[4];
    readonly Vector2[] _shape = new Vector2[ImageShape.MaxPoints], _uv = new Vector2[ImageShape.MaxPoints];

    public void Init(World world) => assets.SetLog(world.Logger.Write);

    public void BeforeTick(World world) { }

    public void Draw(World world)
    {
        var ui = world.FindSystem<UISystem>();
        if (ui == null || ui.DrawList.Count == 0) return;
        float screenH = GetScreenHeight();
        var cam = world.FindSystem<RenderingSystem>()?.MainCamera;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var list = ui.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            var g = list[i];
            var canvas = g.Canvas;
            var rect = g.Rect;
            if (canvas == null || rect == null) continue;
            var color = g.DrawColor;
            if (color.A <= 0f) continue;
            rect.GetWorldCorners(_corners);
            if (canvas.IsWorldSpace)
            {
                // world images are drawn in 3D; texts go on the screen where the canvas is seen
                if (g is UIText wt && cam != null && ProjectToScreen(cam, out float scale)) DrawText(wt, color, screenH, scale, ui);
                continue;
            }
            for (int k = 0; k < 4; k++) _corners[k] = new Vector3(_corners[k].X, screenH - _corners[k].Y, 0);  // y down
            if (g is UIImage img) DrawImage(img, color);
            else if (g is UIText t) DrawText(t, color, screenH, 1f, ui);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Turns the world corners into y-down screen corners; scale is the size of one world unit on screen per canvas unit.</summary>
    bool ProjectToScreen(Camera cam, out float scale)
    {
        scale = 1f;
        var centre = (_corners[0] + _corners[2]) * 0.5f;
        var side = Vector3.Distance(_corners[0], _corners[1]);
        var c = cam.WorldToScreenPoint(centre);
        if (c.Z <= cam.NearClip) return false;
        float h = cam.PixelHeight;
        for (int k = 0; k < 4; k++)
        {
            var s = cam.WorldToScreenPoint(_corners[k]);
            _corners[k] = new Vector3(s.X, h - s.Y, 0);
        }
        float projectedSide = Vector2.Distance(new(_corners[0].X, _corners[0].Y), new(_corners[1].X, _corners[1].Y));
        scale = side > 1e-6f ? projectedSide / side : 1f;
        return true;
    }

    void DrawImage(UIImage img, Color color)
    {
        var tex = assets.Sprites.For(img.Sprite);
        // corners: bottom left, top left, top right, bottom right (already y down)
        var tl = _corners[1]; var tr = _corners[2]; var bl = _corners[0];
        bool sliced = img.FillMethod == UIFillMethod.None && ImageShape.IsSliced(img.Sprite);
        int n = sliced ? ImageShape.Sliced(Vector3.Distance(tl, tr), Vector3.Distance(tl, bl), _shape, _uv)
            : ImageShape.Build(img.FillMethod, img.FillAmount, img.FillOrigin, img.FillClockwise, _shape);
        if (n == 0) return;
        var uv = sliced ? _uv : _shape;
        var c = ColorConvertUI.ToRaylib(color);
        // textured triangles go in as quads with the last corner repeated: rlgl's batch keeps
        // texture changes apart cleanly only for quads
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i + 2 < n; i += 3)
        {
            Corner(tl, tr, bl, _shape[i], uv[i]);
            Corner(tl, tr, bl, _shape[i + 1], uv[i + 1]);
            Corner(tl, tr, bl, _shape[i + 2], uv[i + 2]);
            Corner(tl, tr, bl, _shape[i + 2], uv[i + 2]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Corner(Vector3 tl, Vector3 tr, Vector3 bl, Vector2 at, Vector2 uv)
    {
        var p = tl + (tr - tl) * at.X + (bl - tl) * at.Y;
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    void DrawText(UIText t, Color color, float screenH, float scale, UISystem ui)
    {
        var encoded = Encode(t);
        if (encoded.Lines.Length == 0) return;
        float size = t.PixelFontSize * scale;
        if (size < 1f) return;
        var font = assets.Fonts.Get(size);
        float spacing = size * 0.02f, lineH = size * 1.1f;
        float left = MathF.Min(_corners[0].X, _corners[2].X), right = MathF.Max(_corners[0].X, _corners[2].X);
        float top = MathF.Min(_corners[1].Y, _corners[0].Y), bottom = MathF.Max(_corners[1].Y, _corners[0].Y);
        var align = t.AlignmentFraction;
        float block = lineH * encoded.Lines.Length;
        float y = top + (bottom - top - block) * (1f - align.Y);
        var c = ColorConvertUI.ToRaylib(color);
        float lastX = left, lastW = 0;
        for (int i = 0; i < encoded.Lines.Length; i++)
        {
            fixed (byte* line = encoded.Lines[i])
            {
                var w = MeasureTextEx(font, (sbyte*)line, size, spacing).X;
                float x = left + (right - left - w) * align.X;
                DrawTextEx(font, (sbyte*)line, new Vector2(x, y + i * lineH), size, spacing, c);
                lastX = x; lastW = w;
            }
        }
        var field = ui.FocusedField;
        if (field != null && field.TextComponent == t && (int)(GetTime() * 2) % 2 == 0)
        {
            float caretX = lastX + lastW + 2, caretY = y + (encoded.Lines.Length - 1) * lineH;
            DrawRectangleV(new Vector2(caretX, caretY), new Vector2(MathF.Max(2, size * 0.06f), size), c);
        }
    }

    EncodedText Encode(UIText t)
    {
        var e = _texts.GetValue(t, static _ => new EncodedText());
        if (ReferenceEquals(e.Source, t.Text)) return e;
        e.Source = t.Text;
        var parts = (t.Text ?? "").Split('\n');
        e.Lines = new byte[parts.Length][];
        for (int i = 0; i < parts.Length; i++)
        {
            int n = Encoding.UTF8.GetByteCount(parts[i]);
            var bytes = new byte[n + 1];  // zero-terminated for raylib
            Encoding.UTF8.GetBytes(parts[i], bytes);
            e.Lines[i] = bytes;
        }
        if (t.Text is null or "") e.Lines = [];
        return e;
    }

    public void Shutdown() => assets.Dispose();
}

internal static class ColorConvertUI
{
    public static RlColor ToRaylib(Color c) => Rendering.ColorConvert.ToRaylib(c);
}
