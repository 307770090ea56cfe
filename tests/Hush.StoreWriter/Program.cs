using Hush.Engine;

// Saves generation after generation into the folder given as the only argument, until it is
// killed. Every save sets every key to the generation number, so whoever reads the file can tell
// a complete set of values from a torn one. Protocol on standard output, a line each:
//   "loaded N"  the file held generation N at start (0 when there was none)
//   "saved N"   generation N is in the file
//   "log ..."   a line the store wrote to the log
//
// With "--hold" it takes the data folder's lock instead, as the game does at start, and prints
// "locked" (or "held: REASON" when another process has it), then waits until killed.
if (args.Length == 2 && args[1] == "--hold")
{
    using var held = DataFolderLock.TryAcquire(args[0], out string? why);
    Console.WriteLine(held != null ? "locked" : $"held: {why}");
    if (held == null) return 1;
    Thread.Sleep(Timeout.Infinite);
}
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Hush.StoreWriter <data folder> [--hold]");
    return 2;
}

var log = new Logger();
log.AddSink(line => Console.WriteLine("log " + line));
var store = new KeyValueStore(Path.Combine(args[0], KeyValueStore.FileName), log);
int generation = store.GetInt(StoreWriterKeys.All[0]);
Console.WriteLine($"loaded {generation}");
while (true)
{
    generation++;
    foreach (var key in StoreWriterKeys.All) store.SetInt(key, generation);
    store.Flush();
    Console.WriteLine($"saved {generation}");
}

/// <summary>The keys every save writes: the game's six and enough others to span several disk writes.</summary>
public static class StoreWriterKeys
{
    public static readonly string[] All =
    [
        "Level", "GamesCount", "Location", "Coins", "Sounds", "Vibro",
        .. Enumerable.Range(0, 400).Select(i => $"Extra{i:D3}"),
    ];
}
