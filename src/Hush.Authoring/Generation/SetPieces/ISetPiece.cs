namespace Hush.Authoring.Generation;

/// <summary>
/// One authored idea for a stretch of a level (a yard with a crossing beat, a walled compound, a
/// barrel pen …). It fills its band with geometry, beats and loot, harder as `difficulty` (0–1)
/// grows, and always leaves a way north across the band.
/// </summary>
public interface ISetPiece
{
    /// <summary>The idea in a few words; a level built round this piece is titled by it.</summary>
    string Idea { get; }

    /// <summary>The lowest difficulty at which the generator offers this piece.</summary>
    float MinDifficulty { get; }

    void Build(LevelBuilder level, Band band, SeededRandom random, float difficulty);
}
