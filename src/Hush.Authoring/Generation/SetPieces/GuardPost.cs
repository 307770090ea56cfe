using static Hush.Authoring.Generation.PieceKit;

namespace Hush.Authoring.Generation;

/// <summary>
/// Two guards posted together before a sandbag line (one a soldier), pacing side by side with cones
/// that overlap over the open half of the band; bushes on the far flank give a way past. The loot
/// lies at the post's end of the sandbags.
/// </summary>
public sealed class GuardPost : ISetPiece
{
    public string Idea => "guard post";
    public float MinDifficulty => 0.45f;

    public void Build(LevelBuilder level, Band band, SeededRandom random, float difficulty)
    {
        float w = band.HalfWidth, z = band.Centre, side = random.Side(), post = side * w * 0.3f;
        // the sandbags close the post's far side; the way in is from the south, behind a turned back
        level.Prefab("Prefabs/Props/Sandbags", "Sandbags", P(post - 1.0f, z + 3.1f));
        level.Prefab("Prefabs/Props/Sandbags", "Sandbags", P(post + 1.0f, z + 3.1f));
        string[] weapons = { "BaseballBat", "Axe", "Machete" };
        var soldier = EnemyKind.Soldier(weapons[random.Index(3)]);
        // Posted side by side, pacing the same way at the same time: their cones overlap ahead of them
        // and both backs turn to the same side, so they are taken from behind one after the other.
        level.Patrol(new[] { P(post - 1.8f, z - 0.2f), P(post + 1.8f, z - 0.2f) }, (soldier, 0));
        level.Patrol(new[] { P(post - 1.8f, z + 1.8f), P(post + 1.8f, z + 1.8f) }, (Guard(random, difficulty), 0));
        level.Bush(P(-side * (w - 1.5f), z - 2.4f));
        level.Bush(P(-side * (w - 1.5f), z + 1.4f));
        Loot(level, random, P(post + side * 3.4f, z + 3.2f));
        if (difficulty >= 0.8f) level.Prefab("Prefabs/SecurityCamera", "SecurityCamera", P(side * (w - 0.5f), z + 3.2f), side > 0 ? -135 : 135);
    }
}
