namespace Hush.Desktop.UI;

/// <summary>
/// The user levels --ui-test lists: one of every kind of row, with the longest lines a proof or a
/// damaged file gives, and more than one page of them. Nothing is read from disk.
/// </summary>
internal sealed class UITestUserLevels : IUserLevels
{
    static readonly UserLevel[] Fixture =
    [
        new("Courtyard", UserLevelProof.Proven, "41.2 s of play, 7 coins, noticed 0 times", true),
        new("Night_Market_With_A_Long_Name", UserLevelProof.Proven, "118.6 s of play, 23 coins, noticed 2 times", false),
        new("Walled_In", UserLevelProof.NotProven,
            "Paths/Patrol_A/Zombie_0: the enemy cannot reach the player's start or the finish from where it stands (walled in)", false),
        new("Sketch", UserLevelProof.NeverProven, "never proven: prove it in the editor", false),
        new("Damaged", UserLevelProof.Broken, "Damaged.json: invalid JSON at line 12: '}' is invalid after a property name", false),
        new("Edited", UserLevelProof.Changed, "changed since its proof: prove it again", false),
    ];

    public IReadOnlyList<UserLevel> List() => Fixture;

    public string? Read(string name, out string problem)
    {
        problem = $"{name}: the ui test plays no level";
        return null;
    }
}
