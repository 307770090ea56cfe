namespace Hush.Engine;

/// <summary>Which parts of an outlined object get drawn.</summary>
public enum OutlineMode
{
    /// <summary>The rim everywhere, in front of and behind other things.</summary>
    All,
    /// <summary>The rim only where the object can be seen.</summary>
    VisibleOnly,
    /// <summary>The rim only where something hides the object.</summary>
    HiddenOnly,
    /// <summary>The rim everywhere and a filled silhouette where the object is hidden.</summary>
    OutlineAndSilhouette,
    /// <summary>Only the filled silhouette where the object is hidden.</summary>
    SilhouetteOnly,
}

/// <summary>The drawing passes an outline needs; the backend runs each once for all outlines.</summary>
[Flags]
public enum OutlinePasses
{
    None = 0,
    /// <summary>Rim where the object's surroundings are visible.</summary>
    VisibleRim = 1,
    /// <summary>Rim where the rim itself lies behind other geometry.</summary>
    HiddenRim = 2,
    /// <summary>The object's shape in the outline colour where other geometry hides it.</summary>
    HiddenFill = 4,
}

/// <summary>
/// Outlines every opaque MeshRenderer at or below its entity, except those under a nearer Outline
/// (a held weapon with its own). Width is in pixels, the same at any distance.
/// </summary>
public sealed class Outline : Behaviour
{
    public Color Color = new(1f, 0.85f, 0.2f);
    public OutlineMode Mode = OutlineMode.All;
    public float Width = 3f;

    /// <summary>The passes this outline takes part in now (none while disabled or fully transparent).</summary>
    public OutlinePasses Passes => IsActiveAndEnabled ? PassesFor(Mode, Width, Color.A) : OutlinePasses.None;

    public static OutlinePasses PassesFor(OutlineMode mode, float width, float alpha = 1f)
    {
        if (alpha <= 0f) return OutlinePasses.None;
        var rims = width > 0f ? mode switch
        {
            OutlineMode.All or OutlineMode.OutlineAndSilhouette => OutlinePasses.VisibleRim | OutlinePasses.HiddenRim,
            OutlineMode.VisibleOnly => OutlinePasses.VisibleRim,
            OutlineMode.HiddenOnly => OutlinePasses.HiddenRim,
            _ => OutlinePasses.None,
        } : OutlinePasses.None;
        var fill = mode is OutlineMode.OutlineAndSilhouette or OutlineMode.SilhouetteOnly ? OutlinePasses.HiddenFill : OutlinePasses.None;
        return rims | fill;
    }

    /// <summary>The nearest Outline at or above the entity, enabled or not; it alone decides.</summary>
    public static Outline? OwnerOf(Entity entity)
    {
        for (var t = entity.Transform; t != null; t = t.Parent)
        {
            var o = t.Entity.GetComponent<Outline>();
            if (o != null) return o;
        }
        return null;
    }

    public override void OnEnable() => World.GetSystem<RenderingSystem>().Outlines.Add(this);
    public override void OnDisable() => World.GetSystem<RenderingSystem>().Outlines.Remove(this);
}
