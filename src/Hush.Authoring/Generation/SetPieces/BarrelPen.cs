using System.Numerics;
using static Hush.Authoring.Generation.PieceKit;

namespace Hush.Authoring.Generation;

/// <summary>
/// A fenced pen with zombies milling round a barrel; its wick runs out under the south fence to a
/// lighting spot outside, so the pen is cleared by one blast. The pen opens to the north.
/// </summary>
public sealed class BarrelPen : ISetPiece
{
    public string Idea => "barrel pen";
    public float MinDifficulty => 0.2f;

    public void Build(LevelBuilder level, Band band, SeededRandom random, float difficulty)
    {
        float side = random.Side(), cx = side * (band.HalfWidth * 0.35f), cz = band.Centre + 0.4f;
        // fences are 2 m long along x; a quarter turn stands one along z
        level.Prefab("Prefabs/Props/Fence", "Fence", P(cx - 1, cz - 2.05f));
        level.Prefab("Prefabs/Props/Fence", "Fence", P(cx + 1, cz - 2.05f));
        level.Prefab("Prefabs/Props/Fence", "Fence", P(cx - 2.05f, cz - 1), 90);
        level.Prefab("Prefabs/Props/Fence", "Fence", P(cx - 2.05f, cz + 1), 90);
        level.Prefab("Prefabs/Props/Fence", "Fence", P(cx + 2.05f, cz - 1), 90);
        level.Prefab("Prefabs/Props/Fence", "Fence", P(cx + 2.05f, cz + 1), 90);
        level.Prefab("Prefabs/Props/Fence", "Fence", P(cx - 1.8f, cz + 2.05f));
        level.Prefab("Prefabs/Props/Fence", "Fence", P(cx + 1.8f, cz + 2.05f));
        level.Barrel(P(cx, cz), new[] { new Vector3(0, 0, -0.36f), new Vector3(0.3f, 0, -1.3f), new Vector3(-0.2f, 0, -2.2f), new Vector3(0.3f, 0, -2.9f) });
        int zombies = difficulty >= 0.6f ? 3 : 2;
        level.Patrol(new[] { P(cx - 1.2f, cz + 0.9f), P(cx + 1.2f, cz + 0.9f) }, (EnemyKind.Zombie, 0));
        level.Patrol(new[] { P(cx + 1.2f, cz - 0.9f), P(cx - 1.2f, cz - 0.9f) }, (EnemyKind.Zombie, 1));
        // every beat runs east and west, so no cone in the pen looks south at the wick's lighting spot
        if (zombies == 3) level.Patrol(new[] { P(cx + 1.2f, cz), P(cx - 1.2f, cz) }, (EnemyKind.Zombie, 0));
        Loot(level, random, P(-side * (band.HalfWidth - 1.0f), band.Centre + 2.6f));
        level.Bush(P(-side * (band.HalfWidth - 1.6f), band.Centre - 2.4f));
    }
}
