using static Hush.Authoring.Generation.PieceKit;

namespace Hush.Authoring.Generation;

/// <summary>
/// Screaming zombies on mirrored beats across the band (a guard behind them late in a run): a
/// scream wakes the others, so they are taken one at a time as their beats turn away.
/// </summary>
public sealed class TwoScreamers : ISetPiece
{
    public string Idea => "two screamers";
    public float MinDifficulty => 0.5f;

    public void Build(LevelBuilder level, Band band, SeededRandom random, float difficulty)
    {
        float w = band.HalfWidth, z = band.Centre;
        // long mirrored beats across the band, as screamers are taken: each from behind as it walks away
        level.Patrol(new[] { P(-w + 1.0f, z - 1.0f), P(-1.2f, z - 1.0f) }, (EnemyKind.Screamer, 1));
        level.Patrol(new[] { P(1.2f, z + 0.8f), P(w - 1.0f, z + 0.8f) }, (EnemyKind.Screamer, 0));
        if (difficulty >= 0.75f)
            level.Patrol(new[] { P(-2.0f, z + 2.2f), P(2.0f, z + 2.2f) }, (Guard(random, difficulty * 0.5f), random.Index(2)));
        level.Bush(P(-w * 0.45f, z - 2.2f));
        level.Bush(P(w * 0.45f, z + 2.6f));
        Loot(level, random, P(random.Side() * (w - 0.9f), z + 3.3f));
        level.Prefab("Prefabs/Props/Tree", "Tree", P(0, z - 2.6f));
    }
}
