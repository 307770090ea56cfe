namespace Hush.Authoring.Endless;

/// <summary>
/// The seeds of an endless run: the n-th level's k-th try is a fixed function of the run's seed,
/// so a run resumed after quitting regenerates the very levels it had, and a try thrown away by
/// the proof is followed by the same next try on every machine.
/// </summary>
public static class EndlessSeeds
{
    public static long For(long runSeed, int depth, int attempt)
    {
        ulong x = unchecked((ulong)runSeed * 0x9E3779B97F4A7C15UL ^ (ulong)depth * 0xC2B2AE3D27D4EB4FUL ^ (ulong)attempt * 0x165667B19E3779F9UL);
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        x ^= x >> 31;
        // positive and short enough to read in a report or a file name
        return (long)(x % 1_000_000_000UL);
    }
}
