using System.Numerics;

namespace Hush.Authoring.Generation;

/// <summary>Small choices the set pieces share: which enemy to post, which loot to leave.</summary>
static class PieceKit
{
    static readonly string[] LootKinds = { "Briefcase", "GemCase", "GoldBars" };
    static readonly string[] Weapons = { "BaseballBat", "Axe", "Machete" };

    /// <summary>A zombie, or a soldier more often as the difficulty grows.</summary>
    public static EnemyKind Guard(SeededRandom random, float difficulty)
        => random.Chance(0.1f + 0.6f * difficulty) ? EnemyKind.Soldier(Weapons[random.Index(Weapons.Length)]) : EnemyKind.Zombie;

    public static string LootKind(SeededRandom random) => LootKinds[random.Index(LootKinds.Length)];

    public static void Loot(LevelBuilder level, SeededRandom random, Vector3 at)
        => level.Loot(LootKind(random), at, random.Range(-60, 60));

    public static Vector3 P(float x, float z) => new(x, 0, z);
}
