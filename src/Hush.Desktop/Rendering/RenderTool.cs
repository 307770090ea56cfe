/*
 * Renders scenes built by TestScenes in a raylib window, either to check the picture or to time
 * the drawing. Both entry points open the window through OpenWindow, give a World a Draw callback
 * and step it with world.Tick between BeginDrawing and EndDrawing. Check captures its last frame
 * and hands the image to CheckPixels and CheckUI, which find regions with ScreenBox or fixed
 * rectangles, count matching pixels with Count and turn the counts into failures through Expect.
 * Bench draws warm-up frames, then sums the renderer's Stats and prints averages. The renderer is
 * disposed while the window is still open.
 */
using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Hush.Engine.Color;
using RlColor = Raylib_cs.Color;
using Transform = Hush.Engine.Transform;

namespace Hush.Desktop.Rendering;

/// <summary>
/// `--render-test [file.png]`: draws the check scene, saves a screenshot and checks its pixels
/// (exit 0 when every check passes). `--render-bench [frames] [--bench-without outlines,fans,boxes,characters]`:
/// frame times of the benchmark scene, optionally without some of its parts.
/// Both need a display; under CI run them with xvfb-run.
/// </summary>
internal static class RenderTool
{
    /// <summary>
    /// CheckUI's fixed pixel rectangles rest on this size: the ring's right edge at 1264, for
    /// example, is Width - 16. Changing the size moves the ring away from the pixels that are
    /// counted.
    /// </summary>
    const int Width = 1280, Height = 720;

    /// <summary>
    /// False means the reason was already printed and no window exists, so callers return 2 without
    /// calling CloseWindow. The probe must come before InitWindow, which would crash the process
    /// without a display, and the config flags must be set before InitWindow because it reads them.
    /// </summary>
    static bool OpenWindow(string option)
    {
        if (DisplayProbe.WhyNoWindow() is string why)
        {
            Console.Error.WriteLine($"{option}: {why}");
            return false;
        }
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(0);  // no MSAA: software GL pays dearly for it
        InitWindow(Width, Height, "Hush renderer");
        // A target of 0 means no frame cap, so raylib adds no waiting to the times that Bench
        // measures.
        SetTargetFPS(0);
        return true;
    }

    /// <summary>--render-test: the exit code (0 when every check passed).</summary>
    public static int Check(string path)
    {
        // 2 means the checks could not run; 1 is kept for checks that ran and failed.
        if (!OpenWindow("--render-test")) return 2;
        int failures = 0;
        using (var world = new World(new WorldOptions { Seed = 7 }))
        {
            var (fan, patch) = TestScenes.BuildCheckScene();
            var bar = TestScenes.BuildCheckUI();
            var uiAssets = new UI.UIAssets();
            var renderer = new WorldRenderer { UIAssets = uiAssets };
            var ui = new UI.UIRendererBackend(uiAssets);
            ui.Init(world);
            // The UI is drawn second so that it lies over the scene. Both run inside world.Tick,
            // hence between BeginDrawing and EndDrawing.
            world.Draw = w => { renderer.Render(w); ui.Draw(w); };
            Image shot = default;
            // With 40 frames the patch changes at f = 10, 20 and 30, so patchChanges ends at 3,
            // and the frame captured is f = 39.
            const int frames = 40;
            int patchChanges = 0;
            for (int f = 0; f < frames; f++)
            {
                TestScenes.ShapeFan(fan, 60f, 3f, f * 0.2f);
                // Frame 0 is left out so that the first upload of the patch is not mixed up with
                // an update; the mesh check below counts the two apart.
                if (f > 0 && f % 10 == 0)
                {
                    TestScenes.WavePatch(patch, f * 0.1f);
                    patchChanges++;
                }
                var cam = world.GetSystem<RenderingSystem>().MainCamera;
                // The camera may be null here, before the tick, and then the bar keeps its
                // rotation. The checks after the loop do need a main camera.
                if (cam != null) bar.Rotation = cam.Transform.Rotation;  // as a WorldCanvas keeps it
                BeginDrawing();
                world.Tick(1f / 60f);
                if (f == frames - 1)
                {
                    // raylib holds draws back in a batch, so what is still waiting must be flushed
                    // before the pixels are read. The read comes before EndDrawing because that
                    // swaps the buffers.
                    Rlgl.DrawRenderBatchActive();
                    shot = LoadImageFromScreen();
                }
                EndDrawing();
            }
            ExportImage(shot, Path.GetFullPath(path));
            Console.WriteLine($"render-test: screenshot {Path.GetFullPath(path)}; {renderer.Stats.DrawCalls} draw calls");
            // Catches both a mesh that is uploaded again every frame and a change that never
            // reaches the GPU: exactly one create and one update per WavePatch call are accepted.
            failures += Expect(renderer.MeshCreates == 1 && renderer.MeshUpdates == patchChanges,
                $"the large mesh is uploaded once and updated only when it changed ({renderer.MeshCreates} uploads, {renderer.MeshUpdates} updates for {patchChanges} changes)");
            failures += CheckPixels(shot, world);
            failures += CheckUI(shot, world, bar);
            UnloadImage(shot);
            // GPU resources need a live GL context to be released, so the UI and the renderer go
            // before CloseWindow.
            ui.Shutdown();
            renderer.Dispose();
        }
        CloseWindow();
        Console.WriteLine(failures == 0 ? "render-test: all checks passed" : $"render-test: {failures} check(s) failed");
        return failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// Returns 0 or 1 rather than a bool so that callers can add the results up. A failed check
    /// does not stop the ones after it.
    /// </summary>
    static int Expect(bool ok, string what)
    {
        Console.WriteLine($"  {(ok ? "ok  " : "FAIL")} {what}");
        return ok ? 0 : 1;
    }

    static unsafe int CheckPixels(Image shot, World world)
    {
        // LoadImageColors returns a native buffer that the garbage collector does not own. The
        // span below points into it, so it is freed in the finally block, after the last count.
        var px = LoadImageColors(shot);
        try
        {
            var pixels = new ReadOnlySpan<RlColor>(px, shot.Width * shot.Height);
            int failures = 0;
            var cam = world.GetSystem<RenderingSystem>().MainCamera!;

            var distinct = new HashSet<int>();
            // Keeps the top 5 bits of each channel, packed into one 15-bit key, so nearly equal
            // shades count once. White gives 31 in each channel, which makes 32767.
            foreach (var p in pixels) distinct.Add((p.R >> 3) << 10 | (p.G >> 3) << 5 | (p.B >> 3));
            failures += Expect(distinct.Count > 200, $"the frame is not blank ({distinct.Count} distinct colours)");

            // the fan lies at (-1.5, 0, -5.5) opening along +z with range 3
            var fanBox = ScreenBox(cam, new Vector3(-3.2f, 0, -5.5f), new Vector3(0.2f, 0, -2.7f));
            // The fan is translucent and mixes with what lies behind it, so blue is judged against
            // the other channels instead of a fixed colour. (90, 120, 200) counts, while (90, 170,
            // 200) does not, as 200 is not above 170 + 40.
            int blue = Count(pixels, shot.Width, fanBox, static p => p.B > p.R + 60 && p.B > p.G + 40 && p.B > 120);
            failures += Expect(blue > 800, $"the translucent fan's blue is drawn ({blue} pixels)");

            var sparksBox = ScreenBox(cam, new Vector3(3.5f, 0, -6f), new Vector3(5.5f, 3f, -4f));
            int sparks = Count(pixels, shot.Width, sparksBox, static p => p.R > 200 && p.G > 120 && p.B < 150);
            failures += Expect(sparks > 50, $"the particles are drawn ({sparks} warm bright pixels)");

            float wallTop = TestScenes.WallHeight;
            // The mode number is at once the OutlineMode value, the capsule's place and the index
            // into ModeColors, so the three must keep the same order.
            for (int mode = 0; mode < 5; mode++)
            {
                float x = TestScenes.CapsuleX(mode), z = TestScenes.CapsuleZ;
                var target = TestScenes.ModeColors[mode];
                // hidden: the capsule's lower part, seen through the wall; visible: above the wall's top edge
                var hidden = ScreenBox(cam, new Vector3(x - 0.75f, 0.15f, z), new Vector3(x + 0.75f, 0.9f, z));
                // Starts 0.2 above the wall's top so that pixels from the hidden part do not spill
                // into the visible count.
                var visible = ScreenBox(cam, new Vector3(x - 0.75f, wallTop + 0.2f, z - 0.3f), new Vector3(x + 0.75f, 2.3f, z + 0.3f));
                int inHidden = Count(pixels, shot.Width, hidden, p => Near(p, target));
                int inVisible = Count(pixels, shot.Width, visible, p => Near(p, target));
                var m = (OutlineMode)mode;
                bool rimHidden = m is OutlineMode.All or OutlineMode.HiddenOnly or OutlineMode.OutlineAndSilhouette;
                bool fill = m is OutlineMode.OutlineAndSilhouette or OutlineMode.SilhouetteOnly;
                bool rimVisible = m is OutlineMode.All or OutlineMode.VisibleOnly or OutlineMode.OutlineAndSilhouette;
                // A fill covers an area and a rim just a thin line, hence 1500 against 60.
                // SilhouetteOnly needs 1500 hidden pixels and at most 5 visible ones; HiddenOnly
                // needs 60 hidden and at most 5 visible.
                int hiddenMin = fill ? 1500 : 60;
                failures += (rimHidden || fill)
                    ? Expect(inHidden >= hiddenMin, $"{m}: outline colour where the capsule is hidden ({inHidden} pixels, want ≥ {hiddenMin})")
                    : Expect(inHidden <= 5, $"{m}: no outline colour where the capsule is hidden ({inHidden} pixels)");
                failures += rimVisible
                    ? Expect(inVisible >= 40, $"{m}: outline colour around the visible part ({inVisible} pixels)")
                    : Expect(inVisible <= 5, $"{m}: no outline colour around the visible part ({inVisible} pixels)");
            }
            // the ground it stands a little into touches it, it does not hide it
            var s = TestScenes.Standing;
            var foot = ScreenBox(cam, s + new Vector3(-0.6f, -0.1f, -0.4f), s + new Vector3(0.6f, 0.4f, 0.4f));
            int rimAtFoot = Count(pixels, shot.Width, foot, p => Near(p, TestScenes.ModeColors[(int)OutlineMode.HiddenOnly]));
            failures += Expect(rimAtFoot <= 5, $"HiddenOnly: no outline colour round a foot on the ground ({rimAtFoot} pixels)");
            return failures;
        }
        finally { UnloadImageColors(px); }
    }

    static unsafe int CheckUI(Image shot, World world, Transform bar)
    {
        var px = LoadImageColors(shot);
        try
        {
            var pixels = new ReadOnlySpan<RlColor>(px, shot.Width * shot.Height);
            int failures = 0, w = shot.Width;
            // Rectangles here are (x0, y0, x1, y1) in screen pixels, both ends included; this one
            // runs from x = 16 to 688.
            int sprites = Count(pixels, w, (16, 16, 16 + 12 * 56, 64), p => Near(p, TestScenes.SpriteTint));
            failures += Expect(sprites > 8000, $"the sprite row is drawn in its tint ({sprites} pixels)");
            // the ring: 60 % clockwise from the top covers the right side, not the upper left
            int right = Count(pixels, w, (1264 - 30, 16 + 30, 1264, 16 + 66), p => Near(p, TestScenes.RingTint));
            // 60 % of a turn is 216 degrees from the top, while the upper left quarter starts at
            // 270, so it must stay almost free of the ring's tint.
            int upperLeft = Count(pixels, w, (1264 - 96, 16, 1264 - 56, 16 + 40), p => Near(p, TestScenes.RingTint));
            failures += Expect(right > 150 && upperLeft < 10, $"the ring is filled clockwise from the top to 60 % ({right} pixels right, {upperLeft} upper left)");
            int text = Count(pixels, w, (340, 80, 940, 140), p => p.R > 200 && p.G > 200 && p.B > 200);
            failures += Expect(text > 400, $"the caption is drawn ({text} white pixels)");

            var cam = world.GetSystem<RenderingSystem>().MainCamera!;
            var centre = bar.Position;
            // The bar is turned to the camera, so its ends are found along its own x axis, not the
            // world's.
            var right3 = bar.TransformDirection(Vector3.UnitX) * 0.6f;
            var filled = ScreenBox(cam, centre - right3 - new Vector3(0, 0.05f, 0), centre + right3 * 0.4f + new Vector3(0, 0.05f, 0));
            // Measured in right3 from the centre, a 75 % fill ends at 2 * 0.75 - 1 = 0.5. The
            // filled sample stops at 0.4 and the empty one starts at 0.65, leaving a gap for the
            // blurred edge between them.
            var empty = ScreenBox(cam, centre + right3 * 0.65f - new Vector3(0, 0.03f, 0), centre + right3 * 0.9f + new Vector3(0, 0.03f, 0));
            int green = Count(pixels, w, filled, p => Near(p, TestScenes.BarFill));
            int greenEmpty = Count(pixels, w, empty, p => Near(p, TestScenes.BarFill));
            failures += Expect(green > 150 && greenEmpty < 5, $"the world-space bar is filled to 75 % ({green} pixels filled, {greenEmpty} in the empty end)");
            return failures;
        }
        finally { UnloadImageColors(px); }
    }

    /// <summary>
    /// Scales the engine's 0 to 1 channels to 0 to 255 and allows less than 40 of difference in
    /// each. A channel of 0.5 is 127.5 and accepts 88 to 167. Alpha is ignored.
    /// </summary>
    static bool Near(RlColor p, Color c) =>
        Math.Abs(p.R - c.R * 255) < 40 && Math.Abs(p.G - c.G * 255) < 40 && Math.Abs(p.B - c.B * 255) < 40;

    /// <summary>Screen rectangle (top-down rows) around the projections of a world box's corners.</summary>
    static (int x0, int y0, int x1, int y1) ScreenBox(Camera cam, Vector3 min, Vector3 max)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            // The three bits of i pick min or max per axis: i = 5 gives max.X, min.Y, max.Z. As
            // all eight corners are projected, min and max may be swapped on an axis, which the
            // turned bar can cause.
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var s = cam.WorldToScreenPoint(corner);
            // Screen points count y from the bottom but image rows count from the top: at a height
            // of 720, y = 700 is row 20.
            float row = cam.PixelHeight - s.Y;
            x0 = MathF.Min(x0, s.X); x1 = MathF.Max(x1, s.X);
            y0 = MathF.Min(y0, row); y1 = MathF.Max(y1, row);
        }
        // Clamping keeps Count inside the pixel buffer, given an image of the camera's size. A box
        // wholly off screen comes out reversed, such as x0 = 0 and x1 = -30, and then counts as 0
        // pixels.
        return (Math.Max(0, (int)x0), Math.Max(0, (int)y0), Math.Min(cam.PixelWidth - 1, (int)x1), Math.Min(cam.PixelHeight - 1, (int)y1));
    }

    /// <summary>
    /// Both ends of the box are included, so (0, 0, 1, 1) covers four pixels. Pixels are stored row
    /// by row, top row first.
    /// </summary>
    static int Count(ReadOnlySpan<RlColor> pixels, int width, (int x0, int y0, int x1, int y1) box, Func<RlColor, bool> match)
    {
        int n = 0;
        for (int y = box.y0; y <= box.y1; y++)
            for (int x = box.x0; x <= box.x1; x++)
                if (match(pixels[y * width + x])) n++;
        return n;
    }

    /// <summary>--render-bench: prints the figures; 0 once the frames ran.</summary>
    public static int Bench(RenderBenchMode mode)
    {
        // Frames must be at least 1, because the average and the percentiles below are taken from
        // an array of that length.
        var (frames, without, shotPath) = (mode.Frames, mode.Without, mode.Shot);
        if (!OpenWindow("--render-bench")) return 2;
        using (var world = new World(new WorldOptions { Seed = 3 }))
        {
            var (fans, characters) = TestScenes.BuildBenchScene();
            // parts left out, to see what each costs
            if (without.Contains("outlines")) foreach (var c in characters) c.Entity.GetComponent<Outline>()!.Enabled = false;
            // Relies on the fan being the last child of its character; a child added after it in
            // the bench scene would be switched off instead.
            if (without.Contains("fans")) foreach (var c in characters) c.GetChild(c.ChildCount - 1).Entity.SetActive(false);
            if (without.Contains("boxes")) for (int i = 0; i < 300; i++) world.Scene.FindEntity("Box" + i)!.SetActive(false);
            if (without.Contains("characters")) foreach (var c in characters) c.Entity.SetActive(false);
            var renderer = new WorldRenderer();
            world.Draw = renderer.Render;
            // The order of the paths matters: even places swing one way and odd ones the other, so
            // the left arm moves with the right leg, as in walking.
            var swinging = characters.Select(c => new[] { "Hips/Spine/Chest/LeftUpperArm", "Hips/Spine/Chest/RightUpperArm", "Hips/RightUpperLeg", "Hips/LeftUpperLeg" }
                .Select(path => c.Find(path)!).ToArray()).ToArray();
            var times = new double[frames];
            var sw = new Stopwatch();
            double submit = 0, render = 0, batch = 0, upload = 0, drawMs = 0;
            int particles = 0;
            long allocatedBefore = 0;
            // The 60 negative frames are drawn but not timed, so first-use costs such as JIT
            // compilation and buffer growth stay out of the averages.
            for (int f = -60; f < frames; f++)
            {
                if (f == 0) allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                // characters turn and sway every frame, as animated ones do; fans are rebuilt every frame
                for (int i = 0; i < characters.Count; i++)
                {
                    characters[i].EulerAngles = new Vector3(0, i * 37f + f * 2f, 0);
                    float swing = MathF.Sin(f * 0.15f + i) * 35f;
                    var limbs = swinging[i];
                    for (int k = 0; k < limbs.Length; k++) limbs[k].LocalEulerAngles = new Vector3(k % 2 == 0 ? swing : -swing, 0, 0);
                }
                for (int i = 0; i < fans.Count; i++) TestScenes.ShapeFan(fans[i], 60f, 3f, f * 0.1f + i);
                BeginDrawing();
                world.Tick(1f / 60f);
                // Taken before EndDrawing, so it holds the update and the submitting of draws but
                // not the buffer swap, which the full frame time includes.
                double beforeSwap = sw.Elapsed.TotalMilliseconds;
                if (f == frames - 1 && shotPath != null)
                {
                    var img = LoadImageFromScreen();
                    ExportImage(img, Path.GetFullPath(shotPath));
                    UnloadImage(img);
                }
                EndDrawing();
                if (f < 0) continue;
                times[f] = sw.Elapsed.TotalMilliseconds;
                submit += beforeSwap;
                render += renderer.Stats.RenderMs;
                batch += renderer.Stats.BatchMs;
                upload += renderer.Stats.UploadMs;
                drawMs += renderer.Stats.DrawMs;
            }
            // Counts managed allocations of this thread alone, from the start of frame 0; the
            // times array was allocated earlier and is not included.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            var ps = world.GetSystem<RenderingSystem>().ParticleSystems;
            for (int i = 0; i < ps.Count; i++) particles += ps[i].ParticleCount;
            // Sorting puts the percentiles at fixed places: with 200 frames the median is
            // times[100] and the 95th percentile times[190].
            Array.Sort(times);
            double avg = times.Average();
            Console.WriteLine($"render-bench {Width}x{Height}, no MSAA, {frames} frames: 300 lit boxes, 40 outlined humanoids (19 parts, 5 modes), 40 fans rebuilt per frame, {particles} particles");
            Console.WriteLine($"  frame avg {avg:F2} ms ({1000 / avg:F0} fps), median {times[frames / 2]:F2} ms, p95 {times[(int)(frames * 0.95)]:F2} ms; update+draw before swap {submit / frames:F2} ms, of which drawing {render / frames:F2} ms, of which building batches {batch / frames:F2} ms, uploading them {upload / frames:F2} ms, draw calls {drawMs / frames:F2} ms");
            Console.WriteLine($"  managed bytes allocated per frame (update and drawing): {allocated / (double)frames:F0}");
            Console.WriteLine($"  draw calls per frame {renderer.Stats.DrawCalls}, batched triangles {renderer.Stats.BatchedTriangles}, items {renderer.Stats.Items}, re-baked placements {renderer.Stats.Rebaked}");
            var pass = renderer.Stats.PassMs;
            // The stage times are read once after the loop, not summed from frame 0 as the figures
            // above are, so they are divided by all frames drawn, warm-up included.
            int total = frames + 60;
            Console.WriteLine($"  per stage (ms): queue {pass[0] / total:F2}, opaque {pass[1] / total:F2}, silhouettes {pass[2] / total:F2}, shadows+transparent {pass[3] / total:F2}, particles+lines {pass[4] / total:F2}, rims {pass[5] / total:F2}");
            renderer.Dispose();
        }
        CloseWindow();
        return 0;
    }
}
