using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;

namespace Hush.Desktop;

/// <summary>
/// --smoke-test: lets the game run about three seconds, then reads the finished frame back (before
/// EndDrawing, while the back buffer still holds it), saves it as a PNG in the data folder and asks
/// the loop to stop. A picture of one colour fails: something that should draw did not.
/// </summary>
internal sealed class SmokeTest(string dataFolder) : IHostBackend, IRunCheck
{
    public const double Seconds = 3.0;

    double _start;
    long _frames;

    public string ScreenshotPath { get; } = Path.Combine(dataFolder, "screenshots", "smoke-test.png");
    public bool Finished { get; private set; }
    /// <summary>Null when the picture passed.</summary>
    public string? Failure { get; private set; }

    public void Init(World world) => _start = GetTime();

    public void BeforeTick(World world) { }

    public void Draw(World world)
    {
        _frames++;
        if (Finished || GetTime() - _start < Seconds) return;
        Finished = true;
        world.AppState.QuitRequested = true;
        Rlgl.DrawRenderBatchActive();  // batched 2D draws are not in the buffer until flushed
        Image shot = LoadImageFromScreen();
        try
        {
            // a picture of the scene without a level is not the game running
            Failure = Save(shot) ?? Judge(shot) ?? (Map.Instance?.CurrentLevel == null ? "no level was loaded (see the log line before)" : null);
        }
        finally
        {
            UnloadImage(shot);
        }
    }

    public void Shutdown() { }

    /// <summary>The line to print when the run is over, and the exit code.</summary>
    public RunOutcome Outcome()
    {
        double seconds = GetTime() - _start;
        if (!Finished)
            return RunOutcome.Line($"smoke test failed: the program stopped after {_frames} frames ({seconds:0.0} s), before the screenshot", 1);
        if (Failure != null) return RunOutcome.Line($"smoke test failed: {Failure}", 1);
        return RunOutcome.Line($"smoke test passed: {_frames} frames in {seconds:0.0} s; screenshot {ScreenshotPath}", 0);
    }

    string? Save(Image shot) => ScreenshotFile.Write(shot, ScreenshotPath, dataFolder);

    unsafe string? Judge(Image shot)
    {
        if (shot.Width <= 0 || shot.Height <= 0) return "the screen read back empty";
        Color* colours = LoadImageColors(shot);
        try
        {
            var pixels = new ReadOnlySpan<uint>(colours, shot.Width * shot.Height);
            return ScreenshotCheck.IsSingleColour(pixels)
                ? $"the screenshot {ScreenshotPath} is a single colour ({ScreenshotCheck.Hex(pixels[0])}): nothing was drawn"
                : null;
        }
        finally
        {
            UnloadImageColors(colours);
        }
    }
}
