using System.Numerics;
using static Hush.Authoring.Generation.PieceKit;

namespace Hush.Authoring.Generation;

/// <summary>
/// A wall across the band with one gap at a side wall: the way north is the long way round, past a
/// guard that walks by the gap. The gap narrows with difficulty.
/// </summary>
public sealed class LongWayRound : ISetPiece
{
    public string Idea => "the long way round";
    public float MinDifficulty => 0.15f;

    public void Build(LevelBuilder level, Band band, SeededRandom random, float difficulty)
    {
        float w = band.HalfWidth, z = band.Centre - 1.6f, side = random.Side();
        float gap = 2.8f - 0.8f * difficulty;
        float length = 2 * w - gap;
        level.Block("Cross_Wall", new Vector3(-side * gap / 2, 0.7f, z), new Vector3(length, 1.4f, 0.4f), level.Theme.Wall);
        float gx = side * (w - gap / 2);
        level.Patrol(new[] { P(gx, z + 3.0f), P(side * (w - gap - 2.4f), z + 3.0f) }, (Guard(random, difficulty), random.Index(2)));
        level.Bush(P(side * (w - 1.2f), z - 1.6f));
        Loot(level, random, P(-side * (w - 0.9f), z - 1.6f));
        level.Prefab("Prefabs/Props/CrateStack", "CrateStack", P(-side * (w - 1.2f), z + 1.4f));
        level.Decal("Hazard", P(gx, z), new(gap, 0.5f), 0, level.Theme.FloorStripe);
    }
}
