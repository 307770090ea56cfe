/// <summary>
/// The templates the game instantiates by path in the middle of play (a coin at each kill, the
/// weapons, the health bars, the effects). They are loaded and checked when the scene starts, so
/// a damaged one is told in one line before play instead of breaking the game at the first kill.
/// What a broken one means depends on its kind: without the coin, the weapons or the health bars
/// the game would not be the game (kills that pay nothing, a fight without a weapon, health that
/// cannot be seen), so it refuses to start; an effect is only a picture, so play goes on without it.
/// </summary>
public static class PlayTemplates
{
    public enum IfBroken { RefuseToStart, PlayWithout }

    public static readonly IReadOnlyList<(string Path, IfBroken Policy)> All =
    [
        ("Prefabs/Money", IfBroken.RefuseToStart),
        ("Prefabs/HealthBar", IfBroken.RefuseToStart),
        ("PlayerWeapons/BaseballBat", IfBroken.RefuseToStart),
        ("PlayerWeapons/Axe", IfBroken.RefuseToStart),
        ("PlayerWeapons/Machete", IfBroken.RefuseToStart),
        ("EnemyWeapons/BaseballBat", IfBroken.RefuseToStart),
        ("EnemyWeapons/Axe", IfBroken.RefuseToStart),
        ("EnemyWeapons/Machete", IfBroken.RefuseToStart),
        ("Effects/RewardEffect", IfBroken.PlayWithout),
        ("Effects/BloodExplosion", IfBroken.PlayWithout),
        ("Effects/AlertEffect", IfBroken.PlayWithout),
        ("Effects/WickFire", IfBroken.PlayWithout),
        ("Effects/BarrelExplosion", IfBroken.PlayWithout),
        ("Effects/FootstepDust", IfBroken.PlayWithout),
    ];

    /// <summary>
    /// Loads every one of them in the current world; returns one line per broken or missing one
    /// (the file, the place and the reason, and what the game does about it), and whether the game
    /// must not start.
    /// </summary>
    public static List<string> Check(out bool refuse)
    {
        refuse = false;
        var lines = new List<string>();
        foreach (var (path, policy) in All)
        {
            string? fault;
            try
            {
                fault = Resources.Load<Template>(path) == null ? $"{path}.json: missing" : null;
            }
            catch (AssetException e)
            {
                fault = e.Message;
            }
            if (fault == null) continue;
            if (policy == IfBroken.RefuseToStart) refuse = true;
            lines.Add(policy == IfBroken.RefuseToStart
                ? $"{fault}; the game cannot start without it"
                : $"{fault}; play goes on without this effect");
        }
        return lines;
    }

    /// <summary>An effect's template, or null when it is missing or broken (told once, by Check, at the start).</summary>
    public static Template? Effect(string path)
    {
        try
        {
            return Resources.Load<Template>(path);
        }
        catch (AssetException)
        {
            return null;
        }
    }
}
