using System.Diagnostics;
using System.Globalization;

namespace Hush.Desktop;

/// <summary>
/// --measure-startup: times the way from process start (as the OS recorded it, so the runtime's own
/// start counts) to the first drawn frame, with a mark at each step, then runs a few more seconds
/// of the game and reports the frame times and the peak working set, and quits.
/// </summary>
internal sealed class StartupProbe
{
    public const double RunSeconds = 3.0;

    readonly DateTime _processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    readonly List<(string step, double ms)> _marks = new();
    readonly List<double> _frameMs = new(), _cpuMs = new();
    readonly List<int> _drawCalls = new();
    double _tickStart;
    double _firstFrameMs = -1, _lastFrame;

    /// <summary>Milliseconds since the process started.</summary>
    public double Now => (DateTime.UtcNow - _processStart).TotalMilliseconds;

    public bool FirstFrameDone => _firstFrameMs >= 0;

    public void Mark(string step) => _marks.Add((step, Now));

    public void TickStarting() => _tickStart = Now;

    /// <summary>Called before the buffer swap: the frame's CPU work (simulation and drawing commands) is done.</summary>
    public void FrameSubmitted(int drawCalls)
    {
        if (_firstFrameMs < 0) return;
        _cpuMs.Add(Now - _tickStart);
        _drawCalls.Add(drawCalls);
    }

    /// <summary>Called after each buffer swap.</summary>
    public void FrameDrawn(World world)
    {
        double now = Now;
        if (_firstFrameMs < 0)
        {
            _firstFrameMs = now;
            Mark("first frame drawn");
        }
        else _frameMs.Add(now - _lastFrame);
        _lastFrame = now;
        if (now - _firstFrameMs >= RunSeconds * 1000) world.AppState.QuitRequested = true;
    }

    public string Report()
    {
        var lines = new List<string> { "startup (ms since process start):" };
        double previous = 0;
        foreach (var (step, ms) in _marks)
        {
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"  {step,-38} {ms,8:F0}  (+{ms - previous:F0})"));
            previous = ms;
        }
        if (_frameMs.Count > 0)
        {
            var sorted = _frameMs.ToArray();
            Array.Sort(sorted);
            var cpu = _cpuMs.ToArray();
            Array.Sort(cpu);
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"  then {sorted.Length} frames: median {sorted[sorted.Length / 2]:F2} ms, max {sorted[^1]:F2} ms; CPU per frame (tick and drawing commands) median {cpu[cpu.Length / 2]:F2} ms, p95 {cpu[(int)(cpu.Length * 0.95)]:F2} ms"));
            var calls = _drawCalls.ToArray();
            Array.Sort(calls);
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"  draw calls per frame: median {calls[calls.Length / 2]}, max {calls[^1]}"));
        }
        using var self = Process.GetCurrentProcess();
        lines.Add(string.Create(CultureInfo.InvariantCulture,
            $"  peak working set {self.PeakWorkingSet64 / (1024.0 * 1024.0):F0} MB, managed heap {GC.GetTotalMemory(false) / (1024.0 * 1024.0):F0} MB"));
        lines.Add(string.Create(CultureInfo.InvariantCulture,
            $"  goals: first frame {_firstFrameMs / 1000:F2} s (goal 1.0 s), peak working set {self.PeakWorkingSet64 / (1024.0 * 1024.0):F0} MB (goal 250 MB)"));
        return string.Join(Environment.NewLine, lines);
    }
}
