/*
 * Runs one proof at a time and turns the child's printed text into a ProofResult. Start saves the
 * document to a temporary file, launches the child and returns; Line then parses its error output
 * while the first non-empty line of standard output becomes the summary. When the child exits,
 * Finish builds the result, and the caller collects it by polling TakeResult. Process events
 * arrive on other threads, so the state they share with the caller is touched under _gate.
 */
using System.Diagnostics;
using System.Globalization;
using Hush.Authoring;

namespace Hush.Desktop.Editor;

/// <summary>
/// Proves in a child process of this program (--prove on a snapshot of the document), read on the
/// process's own reader threads: the editor's frame never waits, and the bot's worlds share no
/// process-wide game state with the editor's level picture. Cancelling ends that child.
/// </summary>
internal sealed class ChildProcessProver : IProofRunner
{
    readonly object _gate = new();
    /// <summary>
    /// Non-null from Start until Finish has stored the outcome, so it doubles as the running flag.
    /// </summary>
    Process? _process;
    string? _file, _shownAs;
    ProofProgress _progress;
    ProofResult? _result;
    readonly List<Vector3> _route = new();
    string? _objectPath, _summary;
    float _seconds, _wall;
    int _coins, _noticed;
    /// <summary>
    /// Error lines of no known form; the first stands in when standard output gave no summary.
    /// </summary>
    readonly List<string> _other = new();
    bool _cancelled;

    public bool Running { get { lock (_gate) return _process != null; } }
    public ProofProgress Progress { get { lock (_gate) return _progress; } }

    public void Start(LevelDocument document)
    {
        if (Running) return;
        string file = Path.Combine(Path.GetTempPath(), $"hush-prove-{Guid.NewGuid():N}.json");
        File.WriteAllBytes(file, document.ToBytes());
        var psi = ThisProgram.StartInfo("--prove", file);
        var p = new Process { StartInfo = psi, EnableRaisingEvents = true };
        // Reset before the child starts, so none of its lines can be wiped or mixed with the last
        // proof's.
        lock (_gate)
        {
            _route.Clear();
            _other.Clear();
            _objectPath = _summary = null;
            _result = null;
            _cancelled = false;
            _progress = new ProofProgress("starting", 0, 0);
            _file = file;
            _shownAs = document.ShownAs;
            _process = p;
        }
        p.OutputDataReceived += (_, e) => { if (e.Data is { Length: > 0 } l) lock (_gate) _summary ??= l; };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_gate) Line(e.Data); };
        p.Exited += (_, _) => Finish(p);
        p.Start();
        // the editor's frames come first: the software renderer and the bot share the cores
        try { p.PriorityClass = ProcessPriorityClass.BelowNormal; }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or PlatformNotSupportedException) { }
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
    }

    /// <summary>
    /// Call with _gate held. Keywords need an exact count of space-separated parts: "route 1.5 -2"
    /// adds (1.5, 0, -2), while "route 1.5" falls through to _other. An object path is cut from the
    /// whole line, so it may contain spaces.
    /// </summary>
    void Line(string l)
    {
        var parts = l.Split(' ');
        var inv = CultureInfo.InvariantCulture;
        if (parts is ["progress", var stage, var f, var t] && float.TryParse(f, inv, out float ff) && float.TryParse(t, inv, out float tt))
            _progress = new ProofProgress(stage, ff, tt);
        else if (parts is ["route", var x, var z] && float.TryParse(x, inv, out float px) && float.TryParse(z, inv, out float pz))
            _route.Add(new Vector3(px, 0, pz));
        else if (parts is ["played", var s, var c, var n, var w])
        {
            // A figure that does not parse becomes 0.
            float.TryParse(s, inv, out _seconds);
            int.TryParse(c, inv, out _coins);
            int.TryParse(n, inv, out _noticed);
            float.TryParse(w, inv, out _wall);
        }
        else if (l.StartsWith("object ", StringComparison.Ordinal)) _objectPath = l[7..];
        else _other.Add(l);
    }

    void Finish(Process p)
    {
        p.WaitForExit();  // the reader threads have delivered every line
        lock (_gate)
        {
            if (_process != p) return;
            int code = p.ExitCode;
            // the child proved a snapshot: its lines name the document as the editor does
            string summary = (_summary ?? (_other.Count > 0 ? _other[0] : $"the proof ended with exit code {code}")).Replace(_file!, _shownAs, StringComparison.Ordinal);
            // Exit code 0 alone means proven. Otherwise the 12-character prefix is dropped: "not
            // proven: no route" gives "no route".
            var problem = code == 0 ? null : new ProofProblem(summary.StartsWith("not proven: ", StringComparison.Ordinal) ? summary[12..] : summary, _objectPath);
            _result = _cancelled ? null : new ProofResult(problem, _route.ToArray(), _seconds, _coins, _noticed, TimeSpan.FromSeconds(_wall));
            _process = null;
            try { File.Delete(_file!); }
            catch (IOException) { }
        }
        p.Dispose();
    }

    /// <summary>
    /// Only requests the end: Running stays true until Finish has run. The flag is set before the
    /// kill so that Finish sees it and leaves no result.
    /// </summary>
    public void Cancel()
    {
        Process? p;
        lock (_gate)
        {
            p = _process;
            _cancelled = true;
        }
        try { p?.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
    }

    /// <summary>
    /// Hands each result over once; null while proving, after a cancelled proof and on a second
    /// call.
    /// </summary>
    public ProofResult? TakeResult()
    {
        lock (_gate)
        {
            var r = _result;
            _result = null;
            return r;
        }
    }
}
