/// <summary>
/// Where an endless run's levels come from: the program registers a supplier that generates the
/// level of a run's depth and proves it (level checks, the playtest bot wins it) away from the
/// game's thread, so the game only asks and never waits on a proof itself.
/// </summary>
public interface IEndlessLevels
{
    /// <summary>Starts making the level of this depth of the run, unless it is made or being made.</summary>
    void Prepare(long runSeed, int depth);

    /// <summary>The proven level of this depth once it is ready, else null (still being made).</summary>
    EndlessLevel? Ready(long runSeed, int depth);
}

/// <summary>A proven generated level: its template text (the format of the Levels folder), its name and title.</summary>
public sealed record EndlessLevel(string Name, string Title, string Json);
