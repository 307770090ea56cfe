/*
 * Builds a throwaway asset folder on disk for a playtest that must end without a win. The
 * constructor copies the shipped files, except their levels, into a new temporary folder and
 * writes one hand-made Level_0 there. A test hands Root to the runner as its asset root, and
 * Dispose deletes the folder afterwards.
 */
namespace Hush.Autoplay.Tests;

/// <summary>
/// A copy of the shipped Assets whose only level cannot be won: its one zombie walks a short beat
/// inside a pen of walls with no gap, so nobody outside can reach it and the finish never opens.
/// </summary>
public sealed class PennedLevel : IDisposable
{
    /// <summary>
    /// The numbers come in as text, so no culture can write a decimal comma into the JSON.
    /// </summary>
    static string Wall(string name, string x, string z, string sx, string sz) => $$"""
      { "name": "{{name}}", "static": true, "position": [{{x}}, 0.7, {{z}}], "scale": [{{sx}}, 1.4, {{sz}}],
        "components": [ { "type": "MeshRenderer", "Primitive": "Box" }, { "type": "BoxCollider" } ] }
    """;

    /// <summary>
    /// The walls overlap at the corners: Pen_E covers x 1.5 to 1.8 and z 1.25 to 4.75, and Pen_N
    /// reaches out to x 1.8. Inside is a room of 3 by 2.9 around the beat from x -0.8 to 0.8.
    /// </summary>
    static readonly string Level = $$"""
      { "name": "Level_0", "components": [ { "type": "Level" }, { "type": "NavSurface" } ],
        "children": [
          { "name": "Ground", "static": true, "position": [0, -0.1, 0], "scale": [14, 0.2, 20],
            "components": [ { "type": "MeshRenderer", "Primitive": "Box" }, { "type": "BoxCollider" } ] },
          {{Wall("Pen_N", "0", "4.6", "3.6", "0.3")}}, {{Wall("Pen_S", "0", "1.4", "3.6", "0.3")}},
          {{Wall("Pen_E", "1.65", "3", "0.3", "3.5")}}, {{Wall("Pen_W", "-1.65", "3", "0.3", "3.5")}},
          { "name": "Paths", "children": [ { "name": "Patrol_A",
              "components": [ { "type": "VertexPath", "Points": [[-0.8, 0, 3], [0.8, 0, 3]] } ],
              "children": [ { "template": "Prefabs/Enemies/Zombie", "name": "Zombie_0", "position": [-0.8, 0, 3] } ] } ] },
          { "template": "Prefabs/World/Bunker", "name": "Bunker", "position": [0, 0, 8.2] },
          { "template": "Prefabs/World/Finish", "name": "Finish", "position": [0, 0, 7.2] },
          { "template": "Player", "name": "Player", "position": [0, 0, -7] } ] }
    """;

    public PennedLevel()
    {
        Root = Directory.CreateTempSubdirectory("hush-autoplay-assets-").FullName;
        string shipped = AssetDatabase.DefaultRoot;
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(shipped, file);
            // The shipped levels stay out, or the copy would hold more than Level_0. The separator
            // keeps the match to that folder, not to names that merely begin with Levels.
            if (rel.StartsWith("Levels" + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            string target = Path.Combine(Root, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        Directory.CreateDirectory(Path.Combine(Root, "Levels"));
        File.WriteAllText(Path.Combine(Root, "Levels", "Level_0.json"), Level);
    }

    public string Root { get; }

    public void Dispose()
    {
        // A folder still in use must not turn a finished test into a failure.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
