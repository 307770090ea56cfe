using System.Numerics;
using static Hush.Authoring.Generation.PieceKit;

namespace Hush.Authoring.Generation;

/// <summary>Two long racks make three aisles; a beat walks the middle one, a second crosses their north ends later on.</summary>
public sealed class Aisles : ISetPiece
{
    public string Idea => "the aisles";
    public float MinDifficulty => 0;

    public void Build(LevelBuilder level, Band band, SeededRandom random, float difficulty)
    {
        float w = band.HalfWidth, z = band.Centre, rack = w * 0.42f, length = band.Depth - 2.4f;
        foreach (float x in new[] { -rack, rack })
            level.Block("Rack", new Vector3(x, 0.7f, z), new Vector3(1.0f, 1.4f, length), level.Theme.WallTrim);
        float half = length / 2 - 0.4f;
        level.Patrol(new[] { P(0, z - half), P(0, z + half) }, (Guard(random, difficulty), random.Index(2)));
        float side = random.Side(), lane = side * (rack + (w - rack) / 2);
        // later a second guard crosses the aisles' north ends, where every aisle comes out
        if (difficulty >= 0.5f)
            level.Patrol(new[] { P(-side * (w - 1.2f), z + half + 0.7f), P(side * (w - 1.2f), z + half + 0.7f) }, (Guard(random, difficulty), 0));
        Loot(level, random, P(lane, z + half - 0.6f));
        level.Bush(P(lane, z - half + 0.6f));
        foreach (float x in new[] { -rack - 0.9f, rack + 0.9f })
            level.Decal("Lane", P(x, z), new(0.12f, length), 0, level.Theme.FloorStripe);
    }
}
