using static Hush.Authoring.Generation.PieceKit;

namespace Hush.Authoring.Generation;

/// <summary>
/// Two soldiers posted together behind a sandbag line, pacing short beats whose cones overlap over
/// the open half of the band; bushes on the far flank give a way past. The loot lies behind the post.
/// </summary>
public sealed class GuardPost : ISetPiece
{
    public string Idea => "guard post";
    public float MinDifficulty => 0.45f;

    public void Build(LevelBuilder level, Band band, SeededRandom random, float difficulty)
    {
        float w = band.HalfWidth, z = band.Centre, side = random.Side(), post = side * w * 0.3f;
        level.Prefab("Prefabs/Props/Sandbags", "Sandbags", P(post, z - 1.4f));
        level.Prefab("Prefabs/Props/Sandbags", "Sandbags", P(post + side * 2.0f, z - 1.4f));
        string[] weapons = { "BaseballBat", "Axe", "Machete" };
        var soldier = EnemyKind.Soldier(weapons[random.Index(3)]);
        level.Patrol(new[] { P(post - 1.2f, z - 0.4f), P(post + 1.2f, z - 0.4f) }, (soldier, 0));
        level.Patrol(new[] { P(post + 1.2f, z + 0.8f), P(post - 1.2f, z + 0.8f) }, (Guard(random, difficulty), 0));
        level.Bush(P(-side * (w - 1.5f), z - 2.4f));
        level.Bush(P(-side * (w - 1.5f), z + 1.4f));
        Loot(level, random, P(post + side * 2.4f, z + 2.8f));
        if (difficulty >= 0.8f) level.Prefab("Prefabs/SecurityCamera", "SecurityCamera", P(side * (w - 0.5f), z + 3.2f), side > 0 ? -135 : 135);
    }
}
