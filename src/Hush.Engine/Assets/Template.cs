namespace Hush.Engine;

/// <summary>
/// An entity tree authored as JSON (see README.md in this folder), compiled once when it loads:
/// component types resolved, every value converted, references and nested templates checked.
/// Instantiating builds the tree and binds every field before any component's OnCreate.
/// </summary>
public sealed class Template
{
    internal Template(string path, string file, TemplateNode root)
    {
        Path = path;
        File = file;
        Root = root;
    }

    /// <summary>The asset path, without extension ("Levels/Level_0").</summary>
    public string Path { get; }
    /// <summary>The file it was read from, relative to the Assets folder, for error lines.</summary>
    public string File { get; }
    internal TemplateNode Root { get; }

    /// <summary>Number of entities one instance makes (nested templates included).</summary>
    public int EntityCount => Count(Root);

    static int Count(TemplateNode node) => 1 + node.EffectiveChildren.Sum(Count);

    /// <summary>Builds an instance under a parent (or as a scene root) in the parent's world, or the current one.</summary>
    public Entity Instantiate(Transform? parent = null) =>
        TemplateInstantiator.Instantiate(this, parent?.Entity.World ?? World.Current, parent);

    /// <summary>Builds an instance placed at a world position and rotation before any of it wakes.</summary>
    public Entity Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        TemplateInstantiator.Instantiate(this, parent?.Entity.World ?? World.Current, parent, position, rotation);

    public override string ToString() => $"Template {Path}";
}
