namespace Hush.Engine;

/// <summary>Unit-sized shapes a MeshRenderer can draw; the entity's scale sizes them.</summary>
public enum PrimitiveShape
{
    /// <summary>Draw the runtime Mesh instead.</summary>
    None,
    /// <summary>1 × 1 × 1 cube, centred.</summary>
    Box,
    /// <summary>Diameter 1, centred.</summary>
    Sphere,
    /// <summary>Height 2, diameter 1, along y, centred.</summary>
    Capsule,
    /// <summary>Height 2, diameter 1, along y, centred.</summary>
    Cylinder,
    /// <summary>1 × 1 on the xz plane facing +y, centred.</summary>
    Plane,
    /// <summary>Base diameter 1 on y = 0, apex at y = 1.</summary>
    Cone,
}

/// <summary>
/// Draws a primitive or a runtime mesh with a material at the entity's transform. The engine
/// only holds the data; the desktop backend draws it and headless hosts draw nothing.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    public PrimitiveShape Primitive = PrimitiveShape.Box;
    public Mesh? Mesh;
    public Material Material = new();

    /// <summary>Shortcut to the material's colour, the field templates set most.</summary>
    public Color Color
    {
        get => Material.Color;
        set => Material.Color = value;
    }

    /// <summary>The mesh drawn: the runtime mesh, or the primitive when none is set.</summary>
    public Mesh? SharedMesh => Mesh ?? (Primitive == PrimitiveShape.None ? null : PrimitiveMeshes.Get(Primitive));

    /// <summary>Whatever the drawing backend keeps per renderer (its baked geometry); never authored.</summary>
    internal object? BackendCache;

    public override void OnEnable() => World.GetSystem<RenderingSystem>().Renderers.Add(this);
    public override void OnDisable() => World.GetSystem<RenderingSystem>().Renderers.Remove(this);
}
