namespace Hush.Authoring;

/// <summary>
/// Runs a proof away from the editor's frame (a pool thread, or a child process on the desktop),
/// so the editor keeps drawing and taking input while it goes on.
/// </summary>
public interface IProofRunner
{
    bool Running { get; }
    /// <summary>The latest progress reported.</summary>
    ProofProgress Progress { get; }
    void Start(LevelDocument document);
    void Cancel();
    /// <summary>The finished proof once, then null.</summary>
    ProofResult? TakeResult();
}

/// <summary>Proves on a pool thread in this process (headless tools and tests; see LevelProof on shared state).</summary>
public sealed class BackgroundProofRunner : IProofRunner, IProgress<ProofProgress>
{
    Task<ProofResult>? _task;
    CancellationTokenSource? _cancel;
    ProofProgress _progress;
    readonly object _gate = new();

    public bool Running => _task is { IsCompleted: false };
    public ProofProgress Progress { get { lock (_gate) return _progress; } }

    public void Start(LevelDocument document)
    {
        if (Running) return;
        _cancel = new CancellationTokenSource();
        lock (_gate) _progress = new ProofProgress("checks", 0, 0);
        _task = LevelProof.RunInBackground(document, this, _cancel.Token);
    }

    public void Cancel() => _cancel?.Cancel();

    public ProofResult? TakeResult()
    {
        if (_task is not { IsCompleted: true } t) return null;
        _task = null;
        if (t.IsCanceled || t.IsFaulted && t.Exception?.InnerException is OperationCanceledException) return null;
        if (t.IsFaulted) return ProofResult.Failed($"the proof failed: {t.Exception!.InnerException!.Message}", null, TimeSpan.Zero);
        return t.Result;
    }

    /// <summary>Waits for a running proof (tests).</summary>
    public void Wait() => _task?.ContinueWith(_ => { }).Wait();

    void IProgress<ProofProgress>.Report(ProofProgress value)
    {
        lock (_gate) _progress = value;
    }
}
