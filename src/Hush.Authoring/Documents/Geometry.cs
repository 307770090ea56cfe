using System.Text.Json.Nodes;

namespace Hush.Authoring;

/// <summary>Reads and writes an entity's placement and point lists in the document (local values, as authored).</summary>
public static class Geometry
{
    public static Vector3 Position(JsonObject node) => TryVector(node["position"], out var v) ? v : Vector3.Zero;

    public static void SetPosition(JsonObject node, Vector3 p) => node["position"] = LevelPieces.Vec(p);

    /// <summary>The turn about the vertical axis, in degrees (levels only turn pieces about y).</summary>
    public static float Yaw(JsonObject node) => TryVector(node["rotation"], out var v) ? v.Y : 0;

    public static void SetYaw(JsonObject node, float degrees)
    {
        TryVector(node["rotation"], out var r);
        float y = degrees % 360;
        if (y < 0) y += 360;
        node["rotation"] = LevelPieces.Vec(r with { Y = y });
    }

    public static Vector3 Scale(JsonObject node) => TryVector(node["scale"], out var v) ? v : Vector3.One;

    public static bool TryVector(JsonNode? node, out Vector3 v)
    {
        v = default;
        if (node is not JsonArray { Count: 3 } a) return false;
        if (!TryNumber(a[0], out float x) || !TryNumber(a[1], out float y) || !TryNumber(a[2], out float z)) return false;
        v = new Vector3(x, y, z);
        return true;
    }

    /// <summary>A number as read from a file (a JSON element) or as the editor wrote it (a double or a whole number).</summary>
    public static bool TryNumber(JsonNode? node, out float f)
    {
        f = 0;
        if (node is not JsonValue v) return false;
        if (v.TryGetValue(out double d)) { f = (float)d; return true; }
        if (v.TryGetValue(out long l)) { f = l; return true; }
        if (v.TryGetValue(out int i)) { f = i; return true; }
        if (v.TryGetValue(out float g)) { f = g; return true; }
        if (v.TryGetValue(out System.Text.Json.JsonElement e) && e.ValueKind == System.Text.Json.JsonValueKind.Number) { f = e.GetSingle(); return true; }
        return false;
    }

    public static bool TryPoints(JsonArray a, out List<Vector3> points)
    {
        points = new List<Vector3>(a.Count);
        foreach (var item in a)
        {
            if (!TryVector(item, out var p)) return false;
            points.Add(p);
        }
        return true;
    }

    /// <summary>The patrol points of a path entity (its VertexPath), empty when it has none.</summary>
    public static List<Vector3> PathPoints(JsonObject node) =>
        LevelDocument.Component(node, "VertexPath")?["Points"] is JsonArray a && TryPoints(a, out var p) ? p : [];

    public static void SetPathPoints(JsonObject node, IReadOnlyList<Vector3> points)
    {
        var c = LevelDocument.Component(node, "VertexPath");
        if (c == null)
        {
            c = new JsonObject { ["type"] = "VertexPath" };
            LevelDocument.Components(node).Add(c);
        }
        var list = new JsonArray();
        foreach (var p in points) list.Add(LevelPieces.Vec(p));
        c["Points"] = list;
    }
}
