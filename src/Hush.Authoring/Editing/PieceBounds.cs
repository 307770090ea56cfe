using System.Collections.Concurrent;

namespace Hush.Authoring;

/// <summary>
/// The footprint of a placed template on the ground, measured once per template from its opaque
/// meshes (a vision fan or wick zone is not something to click), built in a scratch world.
/// </summary>
public static class PieceBounds
{
    static readonly ConcurrentDictionary<string, Vector2> Cache = new(StringComparer.Ordinal);
    const float Smallest = 0.25f;

    /// <summary>Half the width (x) and depth (z) of the template's footprint about its origin, unturned.</summary>
    public static Vector2 HalfSize(string template) => Cache.GetOrAdd(template, Measure);

    static Vector2 Measure(string template)
    {
        var previous = World.HasCurrent ? World.Current : null;
        try
        {
            var t = LevelDocument.ShippedAssets.Load<Template>(template);
            if (t == null) return new Vector2(0.5f);
            using var world = new World(new WorldOptions { LogSink = _ => { } });
            var root = t.Instantiate();
            float x = Smallest, z = Smallest;
            foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
            {
                if (r.Material.Transparent || r.Primitive == PrimitiveShape.None) continue;
                var m = r.Transform.LocalToWorld;
                for (int i = 0; i < 8; i++)
                {
                    var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
                    var p = Vector3.Transform(corner, m);
                    x = MathF.Max(x, MathF.Abs(p.X));
                    z = MathF.Max(z, MathF.Abs(p.Z));
                }
            }
            return new Vector2(MathF.Min(x, 8), MathF.Min(z, 8));
        }
        catch (AssetException)
        {
            return new Vector2(0.5f);
        }
        finally
        {
            if (previous != null) World.Current = previous;
        }
    }
}
