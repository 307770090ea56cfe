namespace Hush.Desktop;

/// <summary>
/// The --window-test sequence, one step per frame: the window resized down to 1 x 1 and back in
/// cycles, minimised and restored, hidden and shown again with the focus taken back. Each change
/// gets a bounded number of frames to be reported; a window system that never reports one (no
/// window manager under a virtual screen) is counted, not waited on for ever. The only failures
/// are a window that does not come back (to its size, or out of minimised).
/// </summary>
internal sealed class WindowTestScript
{
    public const int Settle = 3, Patience = 60;

    readonly IWindowControl _window;
    readonly int _cycles;
    readonly (int Width, int Height) _home;
    readonly IEnumerator<bool> _steps;

    public WindowTestScript(IWindowControl window, (int Width, int Height) home, int cycles = 3)
    {
        _window = window;
        _home = home;
        _cycles = cycles;
        _steps = Steps().GetEnumerator();
    }

    public bool Finished { get; private set; }
    public string? Failure { get; private set; }
    public int Frames { get; private set; }
    public int Resizes { get; private set; }
    public (int Width, int Height) Smallest { get; private set; } = (int.MaxValue, int.MaxValue);
    public int Minimises { get; private set; }
    public int MinimisesReported { get; private set; }
    public int FocusToggles { get; private set; }
    public int FocusLossesReported { get; private set; }
    public int FocusGainsReported { get; private set; }

    /// <summary>One frame of the sequence (called while ticking and while minimised).</summary>
    public void Step()
    {
        if (Finished) return;
        Frames++;
        var size = _window.Size;
        if (size.Width * (long)size.Height < Smallest.Width * (long)Smallest.Height && size.Width > 0 && size.Height > 0) Smallest = size;
        if (!_steps.MoveNext()) Finished = true;
    }

    /// <summary>Sizes from the home size halving down to 1 x 1, then doubling back.</summary>
    public static List<(int, int)> Sizes((int Width, int Height) home)
    {
        var down = new List<(int, int)>();
        for (var (w, h) = home; ; (w, h) = (Math.Max(1, w / 2), Math.Max(1, h / 2)))
        {
            down.Add((w, h));
            if (w == 1 && h == 1) break;
        }
        var all = new List<(int, int)>(down);
        for (int i = down.Count - 2; i >= 0; i--) all.Add(down[i]);
        return all;
    }

    IEnumerable<bool> Steps()
    {
        for (int cycle = 0; cycle < _cycles; cycle++)
            foreach (var (w, h) in Sizes(_home))
            {
                _window.SetSize(w, h);
                Resizes++;
                for (int i = 0; i < Settle; i++) yield return true;
            }
        foreach (var step in Until(() => _window.Size == _home)) yield return step;
        if (_window.Size != _home)
        {
            Failure = $"the window did not return to {_home.Width}x{_home.Height} (it is {_window.Size.Width}x{_window.Size.Height})";
            yield break;
        }

        for (int cycle = 0; cycle < _cycles; cycle++)
        {
            _window.Minimise();
            Minimises++;
            foreach (var step in Until(() => _window.Minimised)) yield return step;
            if (_window.Minimised) MinimisesReported++;
            _window.Restore();
            foreach (var step in Until(() => !_window.Minimised)) yield return step;
            if (_window.Minimised)
            {
                Failure = "the window stayed minimised after a restore";
                yield break;
            }
        }

        for (int cycle = 0; cycle < _cycles; cycle++)
        {
            _window.Hide();
            FocusToggles++;
            foreach (var step in Until(() => !_window.Focused)) yield return step;
            bool lost = !_window.Focused;
            if (lost) FocusLossesReported++;
            _window.Show();
            _window.Focus();
            foreach (var step in Until(() => _window.Focused)) yield return step;
            // Regaining counts only after a loss was seen; a window that never lost focus tested nothing.
            if (lost && _window.Focused) FocusGainsReported++;
        }
        // A few frames in the restored window before stopping.
        for (int i = 0; i < Settle; i++) yield return true;
    }

    IEnumerable<bool> Until(Func<bool> condition)
    {
        for (int i = 0; i < Patience && !condition(); i++) yield return true;
    }

    public string Report() =>
        $"{Resizes} resizes (smallest reported {Smallest.Width}x{Smallest.Height}, back to {_home.Width}x{_home.Height}), " +
        $"{Minimises} minimise/restore ({Reported(MinimisesReported, Minimises)}), " +
        $"{FocusToggles} focus toggles (loss {Reported(FocusLossesReported, FocusToggles)}, gain {Reported(FocusGainsReported, FocusToggles)}), " +
        $"{Frames} frames";

    static string Reported(int seen, int tried) =>
        seen == tried ? "all reported" : seen == 0 ? "never reported by the window system: not tested" : $"{seen} of {tried} reported";
}
