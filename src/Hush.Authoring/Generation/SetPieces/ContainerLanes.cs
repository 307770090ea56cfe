using static Hush.Authoring.Generation.PieceKit;

namespace Hush.Authoring.Generation;

/// <summary>Two containers staggered across the band make a zigzag lane; a beat runs between them over gravel.</summary>
public sealed class ContainerLanes : ISetPiece
{
    public string Idea => "container lanes";
    public float MinDifficulty => 0;

    public void Build(LevelBuilder level, Band band, SeededRandom random, float difficulty)
    {
        float w = band.HalfWidth, z = band.Centre, side = random.Side();
        // a container is 5.9 m long (x) and 2.3 m deep (z)
        level.Prefab("Prefabs/Props/Container", "Container", P(side * (w - 3.3f), z - 2.2f));
        level.Prefab("Prefabs/Props/Container", "Container", P(-side * (w - 3.3f), z + 2.2f), 180);
        level.Patrol(new[] { P(-w + 1.2f, z), P(w - 1.2f, z) }, (Guard(random, difficulty), random.Index(2)));
        if (difficulty >= 0.6f)
            level.Patrol(new[] { P(-side * (w - 1.0f), z - 3.2f), P(-side * 1.0f, z - 3.2f) }, (Guard(random, difficulty), 1));
        level.Prefab("Prefabs/GravelPatch", "GravelPatch", P(side * 0.6f, z));
        Loot(level, random, P(side * (w - 1.0f), z + 1.9f));
        level.Prefab("Prefabs/Props/Crate", "Crate", P(-side * (w - 0.9f), z - 1.6f), random.Range(0, 40));
    }
}
