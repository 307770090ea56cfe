/*
 * Four writers run in parallel, each with its own folder, random sequence and fault list. For each
 * kill a child process is started, its output lines are collected, and it is killed after a random
 * delay; the file is then read back and compared with the last save the child reported. The
 * generation found becomes the expected starting value of the next run, so damage would carry
 * forward, and a writer stops at its first fault. Faults are gathered and asserted at the end,
 * together with the number of kills.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Xunit.Abstractions;

namespace Hush.Engine.Tests.Services;

/// <summary>
/// A writer process saving in a loop is killed (SIGKILL) at random moments; after every kill the
/// progress file must be readable and hold the last complete set of values or the one in flight.
/// </summary>
public class StoreKillTests(ITestOutputHelper output)
{
    /// <summary>
    /// Each writer makes 200 / 4 = 50 kills. The division must leave no remainder, or the final
    /// count would fall short of Kills.
    /// </summary>
    const int Kills = 200, Writers = 4;

    sealed record Tally(int Kills, int Saves, int InFlightLanded, int LeftoverTemp, int BeforeLoad);

    [Fact]
    public void Killing_a_writer_at_any_moment_leaves_the_last_or_the_next_complete_set_of_values()
    {
        string root = Path.Combine(Path.GetTempPath(), "hush-kill-" + Path.GetRandomFileName());
        // The writers add to this from several threads, so it must be a concurrent queue; each
        // tally goes to its own array slot and needs no lock.
        var faults = new ConcurrentQueue<string>();
        var tallies = new Tally[Writers];
        try
        {
            Parallel.For(0, Writers, w =>
            {
                string folder = Path.Combine(root, $"writer{w}");
                Directory.CreateDirectory(folder);
                var mine = new List<string>();
                // The writer's number is the seed, so the delays repeat from run to run, though
                // the exact point a kill hits still depends on scheduling.
                tallies[w] = KillRepeatedly(folder, Kills / Writers, new Random(w), mine);
                foreach (var f in mine) faults.Enqueue($"writer {w}, {f}");
            });
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
        // Checked before the kill count, because a fault ends a writer early and a short count
        // would hide the real cause.
        Assert.True(faults.IsEmpty, string.Join(Environment.NewLine, faults));
        output.WriteLine($"kills {tallies.Sum(t => t.Kills)}, saves completed {tallies.Sum(t => t.Saves)}, " +
                         $"kills after the rename but before the report {tallies.Sum(t => t.InFlightLanded)}, " +
                         $"leftover temporary files {tallies.Sum(t => t.LeftoverTemp)}, kills before the load {tallies.Sum(t => t.BeforeLoad)}");
        Assert.Equal(Kills, tallies.Sum(t => t.Kills));
    }

    /// <summary>Runs and kills the writer on one folder; stops at the first fault, since later runs inherit it.</summary>
    static Tally KillRepeatedly(string folder, int kills, Random random, List<string> faults)
    {
        string file = Path.Combine(folder, KeyValueStore.FileName);
        int saves = 0, inFlight = 0, leftover = 0, beforeLoad = 0;
        int generation = ReadGeneration(file, faults, "before the first run");
        int run = 1;
        for (; run <= kills && faults.Count == 0; run++)
        {
            // The output handler runs on other threads, so the lines go through a concurrent queue
            // and the loaded signal through an event.
            var lines = new ConcurrentQueue<string>();
            using var loaded = new ManualResetEventSlim();
            using var child = Start(folder);
            child.OutputDataReceived += (_, e) =>
            {
                // Null data marks the end of the output stream, not a line.
                if (e.Data == null) return;
                lines.Enqueue(e.Data);
                if (e.Data.StartsWith("loaded ", StringComparison.Ordinal)) loaded.Set();
            };
            child.BeginOutputReadLine();
            // Most kills land in the save loop; some while the writer is still starting or loading.
            if (random.Next(10) == 0) { beforeLoad++; Thread.Sleep(random.Next(0, 60)); }
            else
            {
                if (!loaded.Wait(TimeSpan.FromSeconds(20))) faults.Add($"run {run}: the writer did not start");
                Thread.Sleep(random.Next(0, 50));
            }
            child.Kill();
            child.WaitForExit();  // also drains standard output

            // Starts at the generation already in the file, so a run killed before its first
            // reported save still expects that value.
            int lastSaved = generation;
            foreach (var line in lines)
            {
                if (line.StartsWith("log ", StringComparison.Ordinal)) faults.Add($"run {run}: the store said: {line[4..]}");
                else if (line.StartsWith("loaded ", StringComparison.Ordinal) && int.Parse(line[7..]) != generation)
                    faults.Add($"run {run}: the writer loaded {line[7..]}, the file held {generation}");
                else if (line.StartsWith("saved ", StringComparison.Ordinal)) { lastSaved = int.Parse(line[6..]); saves++; }
            }
            int found = ReadGeneration(file, faults, $"after kill {run}");
            // The save may have landed without being reported. If the last line was saved 9, the
            // file may hold 9, or 10 when the kill came after the rename; 8 would be a lost save
            // and is a fault.
            if (found == lastSaved + 1) inFlight++;
            else if (found != lastSaved) faults.Add($"run {run}: the file holds generation {found}, the last save reported was {lastSaved}");
            // A temporary file left by a kill in the middle of a write is counted and is not a
            // fault.
            if (File.Exists(file + ".tmp")) leftover++;
            generation = found;
        }
        // The loop adds one to run after each pass, even the pass that found a fault, so run - 1
        // is the number of kills made: 50 after a full set, 0 when the first read already failed.
        return new Tally(run - 1, saves, inFlight, leftover, beforeLoad);
    }

    /// <summary>The generation every key of the file holds; 0 when there is no file yet.</summary>
    static int ReadGeneration(string file, List<string> faults, string when)
    {
        if (!File.Exists(file)) return 0;
        var values = new Dictionary<string, int>();
        string? fault = KeyValueStore.Parse(File.ReadAllBytes(file), values);
        if (fault != null) { faults.Add($"{when}: unreadable file ({fault})"); return -1; }
        // The first key's value stands for the whole set. A missing or extra key, or one value
        // that differs, means that parts of two saves are mixed.
        int generation = values.GetValueOrDefault(StoreWriterKeys.All[0], -1);
        if (values.Count != StoreWriterKeys.All.Length || values.Values.Any(v => v != generation))
            faults.Add($"{when}: torn file ({values.Count} keys, generations {string.Join(", ", values.Values.Distinct().Take(4))})");
        return generation;
    }

    /// <summary>
    /// Passes just the folder, without the hold argument, so the child goes into its save loop.
    /// Redirecting the output requires UseShellExecute to be off.
    /// </summary>
    static Process Start(string folder)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(typeof(StoreWriterKeys).Assembly.Location);
        info.ArgumentList.Add(folder);
        return Process.Start(info) ?? throw new InvalidOperationException("cannot start the store writer");
    }

    /// <summary>The dotnet host that runs these tests, found without relying on PATH where possible.</summary>
    internal static string DotnetHost()
    {
        string exe = OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet";
        string? fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli)) return fromCli;
        string? self = Environment.ProcessPath;
        // This process may itself be the dotnet host; under a separate test runner the name
        // differs and the search goes on.
        if (self != null && Path.GetFileName(self).Equals(exe, StringComparison.OrdinalIgnoreCase)) return self;
        // The runtime lives in <dotnet root>/shared/Microsoft.NETCore.App/<version>/.
        string beside = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", "..", exe));
        // The bare name is the last resort and leaves the search to PATH.
        return File.Exists(beside) ? beside : exe;
    }
}
