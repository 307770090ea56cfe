using System.Globalization;
using Hush.Authoring.Generation;

namespace Hush.Authoring.Endless;

/// <summary>
/// `--generate-report N`: generates the levels of seeds 1 … N, their difficulty spread evenly from
/// 0 to 1, proves each, and prints one row per level and "N proven, N rejected". Rejected rows
/// end with the reason.
/// </summary>
public static class GenerationReport
{
    public const string Header = " seed  diff  enemies  loot  bot(s)  noticed  careless           proof(s)  result";

    public static (int proven, int rejected) Run(int count, Action<string> print, CancellationToken cancel = default)
    {
        var themes = ThemeColours.Load(AssetDatabase.DefaultRoot);
        print(Header);
        int proven = 0, rejected = 0;
        for (int i = 0; i < count; i++)
        {
            float difficulty = count == 1 ? 0 : MathF.Round(i / (float)(count - 1), 2);
            var level = LevelGenerator.Generate(i + 1, difficulty, themes);
            var proof = GeneratedProof.Run(level, cancel);
            if (proof.Proven) proven++; else rejected++;
            print(Row(proof));
        }
        print($"{proven} proven, {rejected} rejected");
        return (proven, rejected);
    }

    public static string Row(GeneratedProof p)
    {
        var l = p.Level;
        string careless = p.Careless switch
        {
            null => "-",
            { Killed: true } => "killed",
            { WonUnseen: true } => "won unseen",
            { Won: true } => "won, noticed",
            { Noticed: true } => "noticed (stopped)",
            _ => "unfinished",
        };
        string result = p.Proven ? "proven" : "rejected: " + p.Reason;
        return string.Create(CultureInfo.InvariantCulture,
            $"{l.Seed,5}  {l.Difficulty,4:0.00}  {l.Enemies,7}  {l.Loot,4}  {p.Bot.GameSeconds,6:0.0}  {p.Bot.TimesNoticed,7}  {careless,-17}  {p.Wall.TotalSeconds,8:0.0}  {result}");
    }
}
