using System.Text.Json.Nodes;

namespace Hush.Authoring;

/// <summary>What the editor can pick: an entity of the level with its world placement and its footprint on the ground.</summary>
public sealed record EditorObject(JsonObject Node, string Path, Vector3 Position, float Yaw, Vector2 HalfSize)
{
    /// <summary>Turns a local point of the object's parent into the world (parents in levels only move and turn about y).</summary>
    public required Matrix4x4 ParentToWorld { get; init; }

    public bool IsPatrolling => PathOwner != null;
    /// <summary>The entity whose VertexPath this object walks (its parent), or null.</summary>
    public JsonObject? PathOwner { get; init; }
    public string Template => Node["template"] is JsonValue v && v.TryGetValue(out string? s) ? s : "";
    public bool IsBarrel => Template == "Prefabs/Barrel";

    /// <summary>Whether a ground point lies on the footprint (turned with the object).</summary>
    public bool Covers(Vector3 ground)
    {
        var d = ground - Position;
        var local = Vector3.Transform(new Vector3(d.X, 0, d.Z), Quaternion.Inverse(MathX.FromEuler(0, Yaw, 0)));
        return MathF.Abs(local.X) <= HalfSize.X && MathF.Abs(local.Z) <= HalfSize.Y;
    }

    public float Area => HalfSize.X * HalfSize.Y;

    /// <summary>The object's own space into the world: for its wick nodes and children.</summary>
    public Matrix4x4 LocalToWorld => Matrix4x4.CreateFromQuaternion(MathX.FromEuler(0, Yaw, 0)) * Matrix4x4.CreateTranslation(Position);
}
