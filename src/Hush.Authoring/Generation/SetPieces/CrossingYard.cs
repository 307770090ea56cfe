/*
 * Lays out one band from its centre and half width, mirrored by one random side; reordering the
 * draws from the shared random source changes what a seed produces.
 */
using static Hush.Authoring.Generation.PieceKit;

namespace Hush.Authoring.Generation;

/// <summary>An open yard: one beat across it, a second along it from mid difficulty, bushes at the flanks.</summary>
public sealed class CrossingYard : ISetPiece
{
    public string Idea => "crossing patrols";
    public float MinDifficulty => 0;

    public void Build(LevelBuilder level, Band band, SeededRandom random, float difficulty)
    {
        float w = band.HalfWidth, z = band.Centre, side = random.Side();
        float reach = w - 1.4f;
        // Scaling the difficulty makes soldiers rarer on this beat: at 0.5 the chance is 0.1 + 0.6
        // * 0.3 = 0.28, not 0.4.
        level.Patrol(new[] { P(-reach, z - 0.8f), P(reach, z - 0.8f) }, (Guard(random, difficulty * 0.6f), random.Index(2)));
        // This guard starts at the north end (point 1), and its beat cuts the first one at z -
        // 0.8.
        if (difficulty >= 0.4f)
            level.Patrol(new[] { P(side * w * 0.45f, z - 3f), P(side * w * 0.45f, z + 3f) }, (Guard(random, difficulty), 1));
        level.Bush(P(-side * (w - 1.6f), z + 2.2f));
        // From 0.7 up, only the bush on the opposite flank remains.
        if (difficulty < 0.7f) level.Bush(P(side * (w - 1.6f), z - 2.6f));
        level.Prefab("Prefabs/Props/Tree", "Tree", P(side * (w - 2.6f), z + 2.6f));
        Loot(level, random, P(-side * (w - 0.9f), z - 3.0f));
        level.Decal("Track", P(0, z - 0.8f), new(2 * w - 1f, 1f), 0, level.Theme.GroundAlt);
    }
}
