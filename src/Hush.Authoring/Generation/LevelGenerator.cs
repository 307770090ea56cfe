using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Hush.Authoring.Generation;

/// <summary>What the generator made: the level file's text and what is in it.</summary>
public sealed record GeneratedLevel(long Seed, float Difficulty, string Name, string Title, string Theme,
    int Enemies, int Soldiers, int Screamers, int Loot, int Alarms, int Barrels, string Json);

/// <summary>
/// Composes a level from set pieces: a start yard in the south, two to four bands of authored
/// ideas, the bunker in the north. The seed fixes every choice, so one seed and difficulty always
/// give byte-identical text; the difficulty (0–1) sets how many bands, which ideas are offered,
/// how many guards and soldiers, and how tight the gaps are.
/// </summary>
public static class LevelGenerator
{
    public const float BandDepth = 8f;
    const float StartDepth = 5f, FinishDepth = 5f;

    static readonly ISetPiece[] Pieces =
    {
        new CrossingYard(), new Aisles(), new ContainerLanes(), new LongWayRound(), new BarrelPen(),
        new Compound(), new GuardPost(), new TwoScreamers(),
    };

    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>The difficulty of the n-th level of an endless run (0 for the first): gentle at first, 1 by the 25th.</summary>
    public static float DifficultyAt(int depth) => MathF.Min(1f, depth / 24f);

    public static GeneratedLevel Generate(long seed, float difficulty, IReadOnlyList<ThemeColours> themes)
    {
        if (!float.IsFinite(difficulty) || difficulty < 0 || difficulty > 1)
            throw new ArgumentOutOfRangeException(nameof(difficulty), "difficulty is a number from 0 to 1");
        var random = new SeededRandom(seed);
        var theme = themes[random.Index(themes.Count)];
        int bands = difficulty < 0.35f ? 2 : difficulty < 0.55f ? 3 : 4;
        float halfWidth = difficulty < 0.5f ? 8f : 9f;
        float length = StartDepth + bands * BandDepth + FinishDepth;
        float south = -length / 2, north = length / 2;

        var level = new LevelBuilder(theme);
        Enclosure(level, halfWidth, length);
        var (chosen, signature) = ChoosePieces(random, difficulty, bands);
        for (int i = 0; i < chosen.Count; i++)
        {
            float bandSouth = south + StartDepth + i * BandDepth;
            chosen[i].Build(level, new Band(halfWidth, bandSouth, bandSouth + BandDepth), random, difficulty);
        }
        StartAndFinish(level, halfWidth, south, north, random);

        string name = "Generated_" + seed.ToString(CultureInfo.InvariantCulture);
        string title = signature.Idea;
        var json = level.Build(name, theme.Name, title).ToJsonString(Indented) + "\n";
        return new GeneratedLevel(seed, difficulty, name, title, theme.Name, level.Enemies, level.Soldiers, level.Screamers,
            level.LootItems, level.Alarms, level.Barrels, json);
    }

    /// <summary>
    /// Distinct ideas open at this difficulty. The first choice is the level's idea and names it: past
    /// the gentle start it is one of the newer ideas, before that any open one.
    /// </summary>
    static (List<ISetPiece> pieces, ISetPiece signature) ChoosePieces(SeededRandom random, float difficulty, int bands)
    {
        var open = new List<ISetPiece>();
        foreach (var p in Pieces) if (p.MinDifficulty <= difficulty) open.Add(p);
        var chosen = new List<ISetPiece>();
        if (difficulty >= 0.3f)
        {
            float newestFrom = 0;
            foreach (var p in open) newestFrom = MathF.Max(newestFrom, p.MinDifficulty);
            // one of the newer ideas, so runs differ but each step of difficulty shows
            var newest = open.FindAll(p => p.MinDifficulty >= newestFrom - 0.3f);
            chosen.Add(newest[random.Index(newest.Count)]);
        }
        while (chosen.Count < bands)
        {
            var left = open.FindAll(p => !chosen.Contains(p));
            if (left.Count == 0) left = open;
            chosen.Add(left[random.Index(left.Count)]);
        }
        // the first choice is the level's idea; it goes in a random band, not always first
        var signature = chosen[0];
        int at = random.Index(chosen.Count);
        (chosen[0], chosen[at]) = (chosen[at], chosen[0]);
        return (chosen, signature);
    }

    static void Enclosure(LevelBuilder level, float halfWidth, float length)
    {
        var t = level.Theme;
        float w = 2 * halfWidth, h = length / 2;
        level.Block("Ground", new Vector3(0, -0.1f, 0), new Vector3(w, 0.2f, length), t.Ground);
        level.Block("Wall_N", new Vector3(0, 0.7f, h + 0.2f), new Vector3(w + 0.8f, 1.4f, 0.4f), t.Wall);
        level.Block("Wall_S", new Vector3(0, 0.7f, -h - 0.2f), new Vector3(w + 0.8f, 1.4f, 0.4f), t.Wall);
        level.Block("Wall_E", new Vector3(halfWidth + 0.2f, 0.7f, 0), new Vector3(0.4f, 1.4f, length), t.Wall);
        level.Block("Wall_W", new Vector3(-halfWidth - 0.2f, 0.7f, 0), new Vector3(0.4f, 1.4f, length), t.Wall);
    }

    static void StartAndFinish(LevelBuilder level, float halfWidth, float south, float north, SeededRandom random)
    {
        float side = random.Side();
        level.Prefab("Prefabs/World/Bunker", "Bunker", new Vector3(0, 0, north - 1.8f));
        level.Prefab("Prefabs/World/Finish", "Finish", new Vector3(0, 0, north - 2.8f));
        level.Prefab("Player", "Player", new Vector3(0, 0, south + 1.5f));
        level.Prefab("Prefabs/Props/CrateStack", "CrateStack", new Vector3(side * (halfWidth - 1.2f), 0, south + 1.0f));
        level.Prefab("Prefabs/Props/Pallet", "Pallet", new Vector3(-side * (halfWidth - 1.4f), 0, south + 1.2f));
        level.Prefab("Prefabs/Props/Barrels_Stack", "Barrels_Stack", new Vector3(side * (halfWidth - 1.2f), 0, north - 1.2f));
        level.Decal("Road", new Vector3(0, 0, north - 3.9f), new Vector2(1.4f, 2.2f), 0, level.Theme.GroundAlt);
        level.Decal("Stain", new Vector3(-side * 2.2f, 0, south + 3.0f), new Vector2(1.8f, 1.1f), random.Range(-40, 40), level.Theme.FloorDetail);
    }

    /// <summary>The file as UTF-8 bytes without a byte-order mark, as the game's asset reader expects.</summary>
    public static byte[] Bytes(GeneratedLevel level) => new UTF8Encoding(false).GetBytes(level.Json);
}
