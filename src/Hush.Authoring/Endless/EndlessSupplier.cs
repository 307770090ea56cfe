using System.Collections.Concurrent;
using Hush.Authoring.Generation;

namespace Hush.Authoring.Endless;

/// <summary>
/// Makes the levels of endless runs away from the game's thread: for a run's depth it generates
/// the seed of each try in turn (EndlessSeeds) at the difficulty of that depth, proves it, throws a
/// level that fails away and tries the next seed, and keeps the first proven one. Proven levels
/// are also kept in a folder (the data folder's "endless"), so a run resumed after quitting finds
/// its level at once; a kept file is read with the checks of any level file from outside.
/// </summary>
public sealed class EndlessSupplier : IEndlessLevels, IDisposable
{
    /// <summary>Tries per depth at its own difficulty (each try a different seed) before gentler ones are tried.</summary>
    public const int MaxAttempts = 12;

    readonly IGeneratedLevelProver _prover;
    readonly IReadOnlyList<ThemeColours> _themes;
    readonly string? _folder;
    readonly Func<long, float, IReadOnlyList<ThemeColours>, GeneratedLevel> _generate;
    readonly ConcurrentDictionary<(long seed, int depth), Task<EndlessLevel?>> _made = new();
    readonly CancellationTokenSource _stop = new();
    readonly ConcurrentQueue<string> _rejected = new();

    /// <param name="folder">where proven levels are kept between runs of the program; null keeps none</param>
    /// <param name="generate">the generator (a test may wall a level in); the real one when null</param>
    public EndlessSupplier(IGeneratedLevelProver prover, IReadOnlyList<ThemeColours> themes, string? folder,
        Func<long, float, IReadOnlyList<ThemeColours>, GeneratedLevel>? generate = null)
    {
        _prover = prover;
        _themes = themes;
        _folder = folder;
        _generate = generate ?? LevelGenerator.Generate;
    }

    /// <summary>One line per level thrown away ("seed 123 at depth 4: reason"), oldest first.</summary>
    public IReadOnlyCollection<string> Rejected => _rejected;

    public void Prepare(long runSeed, int depth) =>
        _made.GetOrAdd((runSeed, depth), key => Task.Run(() => Make(key.seed, key.depth), _stop.Token));

    public EndlessLevel? Ready(long runSeed, int depth) =>
        _made.TryGetValue((runSeed, depth), out var task) && task.IsCompletedSuccessfully ? task.Result : null;

    /// <summary>Waits for the level of a depth (for tools and tests; the game polls Ready instead).</summary>
    public EndlessLevel? Wait(long runSeed, int depth)
    {
        Prepare(runSeed, depth);
        return _made[(runSeed, depth)].GetAwaiter().GetResult();
    }

    EndlessLevel? Make(long runSeed, int depth)
    {
        var kept = ReadKept(runSeed, depth);
        if (kept != null) return kept;
        for (int attempt = 0; ; attempt++)
        {
            _stop.Token.ThrowIfCancellationRequested();
            // after MaxAttempts the depth's difficulty gives way to a gentle one, so a run never stalls
            float difficulty = attempt < MaxAttempts ? LevelGenerator.DifficultyAt(depth) : 0;
            var level = _generate(EndlessSeeds.For(runSeed, depth, attempt), difficulty, _themes);
            string? reason = _prover.Prove(level, _stop.Token);
            if (reason != null)
            {
                _rejected.Enqueue($"seed {level.Seed} at depth {depth}: {reason}");
                continue;
            }
            var made = new EndlessLevel(level.Name, level.Title, level.Json);
            Keep(runSeed, depth, made);
            return made;
        }
    }

    string? FileOf(long runSeed, int depth) =>
        _folder == null ? null : Path.Combine(_folder, FormattableString.Invariant($"run-{runSeed}-{depth}.json"));

    EndlessLevel? ReadKept(long runSeed, int depth)
    {
        string? file = FileOf(runSeed, depth);
        if (file == null || !File.Exists(file)) return null;
        try
        {
            var document = LevelDocument.Load(file);
            string title = LevelDocument.Component(document.Root, "LevelTitle")?["Title"]?.ToString() ?? "";
            return new EndlessLevel(document.Name, title, document.ToJson());
        }
        catch (Exception e) when (e is AssetException or IOException or UnauthorizedAccessException)
        {
            // a damaged kept level is made again
            _rejected.Enqueue($"{file}: {e.Message}");
            return null;
        }
    }

    void Keep(long runSeed, int depth, EndlessLevel level)
    {
        string? file = FileOf(runSeed, depth);
        if (file == null) return;
        try
        {
            Directory.CreateDirectory(_folder!);
            AtomicFile.Write(file, new System.Text.UTF8Encoding(false).GetBytes(level.Json));
            // levels two or more behind are never played again
            string old = FileOf(runSeed, depth - 2)!;
            if (File.Exists(old)) File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _rejected.Enqueue($"{file}: not kept: {e.Message}");
        }
    }

    /// <summary>
    /// Stops the proofs under way (the program is closing) and waits a moment for them to end, so a
    /// proof's child process is ended with the game rather than left running on its own.
    /// </summary>
    public void Dispose()
    {
        _stop.Cancel();
        var running = new List<Task>();
        foreach (var task in _made.Values) if (!task.IsCompleted) running.Add(task);
        try { Task.WaitAll(running.ToArray(), TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }  // cancelled, as asked
    }
}
