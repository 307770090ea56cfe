/// <summary>
/// The player's own levels, made in the level editor and kept in the data folder: the program
/// registers a supplier that lists them with what their proofs found and reads a playable one's
/// text, since the game knows nothing of level files outside its Assets.
/// </summary>
public interface IUserLevels
{
    /// <summary>Every user level, sorted by name; a file that cannot be read is listed as Broken.</summary>
    IReadOnlyList<UserLevel> List();

    /// <summary>The template text of a level that is playable now, or null with a one-line reason.</summary>
    string? Read(string name, out string problem);
}

public enum UserLevelProof { Proven, NotProven, NeverProven, Changed, Broken }

/// <summary>
/// One user level as the list shows it: its name, what its proof found, the proof's line (time and
/// coins, the first problem, or why the file is broken) and whether it may be played (proven, marked
/// playable by its author, and unchanged since).
/// </summary>
public sealed record UserLevel(string Name, UserLevelProof Proof, string Detail, bool Playable);
