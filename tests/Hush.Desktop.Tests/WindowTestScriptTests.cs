/*
 * Drives WindowTestScript without a real window, by letting FakeWindow stand behind
 * IWindowControl. RunToEnd alternates one window frame with one script step until the script
 * reports that it has finished. The constructor flags of the fake decide which requests take
 * effect, so the tests can tell a window system that stays silent, which is reported as not
 * tested, from a window that fails to regain its size, which is a failure.
 */
namespace Hush.Desktop.Tests;

/// <summary>The --window-test sequence against a fake window: it ends, reaches 1 x 1 and comes back, and says what the window system did not report.</summary>
public sealed class WindowTestScriptTests
{
    /// <summary>A window system that applies sizes on the next frame and may ignore minimising or focus.</summary>
    sealed class FakeWindow(bool minimises, bool reportsFocus, bool stuckSmall = false) : IWindowControl
    {
        (int, int) _pending = (1280, 720);
        /// <summary>
        /// Hiding does not clear Focused at once; the loss shows on the next Frame, and only if
        /// this fake reports focus.
        /// </summary>
        bool _hidden;
        public (int Width, int Height) Size { get; private set; } = (1280, 720);
        public bool Minimised { get; private set; }
        public bool Focused { get; private set; } = true;
        public List<(int, int)> Requested { get; } = new();

        public void Frame()
        {
            // With stuckSmall, sizes are applied until the width is 300 or less and then no more.
            // Halving from 1280 passes 640 and 320 and sticks at 160.
            if (!stuckSmall || Size.Width > 300) Size = _pending;
            if (reportsFocus && _hidden) Focused = false;
        }

        public void SetSize(int width, int height) { _pending = (width, height); Requested.Add((width, height)); }
        public void Minimise() => Minimised = minimises;
        public void Restore() => Minimised = false;
        public void Hide() => _hidden = true;
        public void Show() => _hidden = false;
        /// <summary>
        /// Show alone does not bring focus back: the window must be shown first and then focused,
        /// as a request made while hidden is ignored.
        /// </summary>
        public void Focus() { if (reportsFocus && !_hidden) Focused = true; }
    }

    static WindowTestScript RunToEnd(FakeWindow window)
    {
        var script = new WindowTestScript(window, (1280, 720));
        // The frame limit turns a script that waits forever into a failed assertion instead of a
        // hung test run. Frame comes before Step so that the script sees the size it asked for in
        // the step before.
        for (int frame = 0; frame < 10_000 && !script.Finished; frame++)
        {
            window.Frame();
            script.Step();
        }
        Assert.True(script.Finished, "the sequence never ended");
        return script;
    }

    [Fact]
    public void The_sizes_halve_down_to_one_by_one_and_double_back()
    {
        var sizes = WindowTestScript.Sizes((1280, 720));
        Assert.Equal((1280, 720), sizes[0]);
        // The way down and the way up have equal length, so the smallest size sits in the middle
        // of the list.
        Assert.Equal((1, 1), sizes[sizes.Count / 2]);
        Assert.Equal((1280, 720), sizes[^1]);
        // After nine halvings 1280x720 is down to 2x1; a tenth would take the short side to 0 if
        // it were not held at 1.
        Assert.Contains((2, 1), sizes);  // the short side stops at 1 while the long one goes on
    }

    [Theory]
    [InlineData(true, true, "3 minimise/restore (all reported), 3 focus toggles (loss all reported, gain all reported)")]
    [InlineData(false, false, "3 minimise/restore (never reported by the window system: not tested), 3 focus toggles (loss never reported by the window system: not tested, gain never reported by the window system: not tested)")]
    public void It_ends_whatever_the_window_system_reports_and_says_what_was_not_tested(bool minimises, bool reportsFocus, string expected)
    {
        // Missing reports must not count as a failure: in both rows Failure stays null and the
        // window ends at its first size, and only the wording of the report differs.
        var window = new FakeWindow(minimises, reportsFocus);
        var script = RunToEnd(window);
        Assert.Null(script.Failure);
        Assert.Equal((1, 1), script.Smallest);
        Assert.Contains(expected, script.Report());
        Assert.Equal((1280, 720), window.Size);
    }

    [Fact]
    public void A_window_that_does_not_come_back_to_its_size_fails()
    {
        var script = RunToEnd(new FakeWindow(true, true, stuckSmall: true));
        Assert.StartsWith("the window did not return to 1280x720", script.Failure);
    }
}
