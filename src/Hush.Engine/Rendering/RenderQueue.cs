using System.Runtime.InteropServices;

namespace Hush.Engine;

/// <summary>One mesh to draw this frame, with everything the backend needs to place and sort it.</summary>
public struct DrawItem
{
    public MeshRenderer Renderer;
    /// <summary>The mesh to draw (for primitives, at the level of detail chosen for this frame).</summary>
    public Mesh Mesh;
    public Material Material;
    /// <summary>Local to world, left-handed, row vectors (System.Numerics).</summary>
    public Matrix4x4 World;
    /// <summary>Primitive shape, or None for a runtime mesh.</summary>
    public PrimitiveShape Shape;
    /// <summary>Level of detail of a primitive's mesh (see PrimitiveMeshes).</summary>
    public int Lod;
    public Outline? Outline;
    public OutlinePasses Passes;
    /// <summary>Distance from the camera to the item's bounds centre.</summary>
    public float Distance;
}

/// <summary>A soft round shadow laid on the ground under a caster.</summary>
public struct ShadowBlob
{
    public Vector3 Centre;
    public float Radius, Alpha;
}

/// <summary>
/// Sorts one frame's drawables into the order the backend draws them: opaque things (outlined ones
/// kept apart: a hidden silhouette is tested against the scene without them, and drawing them
/// marks their silhouettes for the rims), blob shadows, then transparent things by SortOrder and
/// far to near, ties in the order they were enabled. Lists are reused: building a frame allocates nothing.
/// </summary>
public sealed class RenderQueue
{
    /// <summary>Primitives smaller than this on screen (pixels across) take no outline passes of their own.</summary>
    public const float OutlineBelowPixels = 4f;

    readonly List<DrawItem> _opaque = new(), _transparent = new(), _outlined = new();
    readonly List<ShadowBlob> _shadows = new();
    readonly List<(DrawItem item, int order)> _sortScratch = new();
    // a cached delegate: sorting through an IComparer makes a new delegate per call
    static readonly Comparison<(DrawItem item, int order)> Order = CompareTransparent;

    /// <summary>Opaque items without an outline pass.</summary>
    public ReadOnlySpan<DrawItem> Opaque => CollectionsMarshal.AsSpan(_opaque);
    public ReadOnlySpan<DrawItem> Transparent => CollectionsMarshal.AsSpan(_transparent);
    /// <summary>Opaque items with at least one outline pass, drawn after the rest of the opaque scene.</summary>
    public ReadOnlySpan<DrawItem> Outlined => CollectionsMarshal.AsSpan(_outlined);
    public ReadOnlySpan<ShadowBlob> Shadows => CollectionsMarshal.AsSpan(_shadows);

    /// <summary>Passes needed by any outlined item this frame.</summary>
    public OutlinePasses AllPasses { get; private set; }

    /// <summary>
    /// Sorts the frame. pixelsPerUnit is the screen size in pixels of one unit seen one unit away
    /// (viewport height / (2 tan(fov / 2))); it picks the primitives' level of detail, 0 keeps full detail.
    /// </summary>
    public void Build(RenderingSystem system, Vector3 cameraPosition, float pixelsPerUnit = 0f)
    {
        _opaque.Clear(); _transparent.Clear(); _outlined.Clear(); _shadows.Clear(); _sortScratch.Clear();
        AllPasses = OutlinePasses.None;
        var lighting = system.CurrentLighting;
        var renderers = system.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.SharedMesh;
            var mat = r.Material;
            if (mesh == null || mat == null || !mesh.IsDrawable) continue;
            var world = r.Transform.LocalToWorld;
            var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, world);
            int lod = 0;
            float pixels = 0f;
            if (r.Mesh == null && pixelsPerUnit > 0f)
            {
                // the shape's longest side after scaling, as seen from the camera
                var extent = mesh.BoundsMax - mesh.BoundsMin;
                float size = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length() * extent.X,
                    MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length() * extent.Y, new Vector3(world.M31, world.M32, world.M33).Length() * extent.Z));
                float distance = MathF.Max(Vector3.Distance(centre, cameraPosition), 1e-3f);
                pixels = size * pixelsPerUnit / distance;
                lod = PrimitiveMeshes.LodFor(r.Primitive, pixels);
                mesh = PrimitiveMeshes.Get(r.Primitive, lod);
            }
            var item = new DrawItem
            {
                Renderer = r, Mesh = mesh, Material = mat, World = world,
                Shape = r.Mesh == null ? r.Primitive : PrimitiveShape.None,
                Lod = lod,
                Distance = Vector3.Distance(centre, cameraPosition),
            };
            if (mat.CastShadow) AddShadow(mesh, world, centre, lighting);
            if (mat.Transparent)
            {
                _sortScratch.Add((item, i));
                continue;
            }
            var outline = Outline.OwnerOf(r.Entity);
            if (outline != null)
            {
                item.Outline = outline;
                // A part a few pixels across (a hand, a nose far away) adds no rim or fill that shows
                // beside its neighbours', but costs as many triangles per pass. It stays with the
                // outlined bodies, so it still keeps the others' rims off itself.
                item.Passes = pixels > 0f && pixels < OutlineBelowPixels ? OutlinePasses.None : outline.Passes;
                if (outline.Passes != OutlinePasses.None)
                {
                    _outlined.Add(item);
                    AllPasses |= item.Passes;
                    continue;
                }
            }
            _opaque.Add(item);
        }
        CollectionsMarshal.AsSpan(_sortScratch).Sort(Order);
        for (int i = 0; i < _sortScratch.Count; i++) _transparent.Add(_sortScratch[i].item);
    }

    void AddShadow(Mesh mesh, in Matrix4x4 world, Vector3 centre, in SceneLighting.Values lighting)
    {
        if (lighting.ShadowStrength <= 0f) return;
        // footprint: the world-space extent of the local bounds along x and z
        var half = (mesh.BoundsMax - mesh.BoundsMin) * 0.5f;
        float ex = MathF.Abs(world.M11) * half.X + MathF.Abs(world.M21) * half.Y + MathF.Abs(world.M31) * half.Z;
        float ez = MathF.Abs(world.M13) * half.X + MathF.Abs(world.M23) * half.Y + MathF.Abs(world.M33) * half.Z;
        float ey = MathF.Abs(world.M12) * half.X + MathF.Abs(world.M22) * half.Y + MathF.Abs(world.M32) * half.Z;
        float bottom = centre.Y - ey - lighting.GroundHeight;
        if (bottom < -0.05f) return;  // below the ground: nothing to shade
        float fade = MathX.Clamp01(1f - bottom / 3f);
        if (fade <= 0f) return;
        _shadows.Add(new ShadowBlob
        {
            Centre = new Vector3(centre.X, lighting.GroundHeight, centre.Z),
            Radius = MathF.Max(ex, ez) * 1.2f * (1f + bottom * 0.15f),
            Alpha = lighting.ShadowStrength * fade,
        });
    }

    static int CompareTransparent((DrawItem item, int order) a, (DrawItem item, int order) b)
    {
        int c = a.item.Material.SortOrder.CompareTo(b.item.Material.SortOrder);
        if (c != 0) return c;
        c = b.item.Distance.CompareTo(a.item.Distance);  // far first
        return c != 0 ? c : a.order.CompareTo(b.order);
    }
}
