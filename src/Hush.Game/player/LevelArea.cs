/// <summary>
/// The walkable rectangle of a level on the ground plane: its "Ground" box, or, in a level without
/// one, the box around its solid static colliders. The camera keeps its view inside it and the
/// coverage figures count what lies beyond it.
/// </summary>
public readonly record struct LevelArea(Vector2 Min, Vector2 Max, float GroundY)
{
    public Vector2 Centre => (Min + Max) * 0.5f;

    public bool Contains(float x, float z) => x >= Min.X && x <= Max.X && z >= Min.Y && z <= Max.Y;

    public static bool TryFind(Level? level, out LevelArea area)
    {
        area = default;
        if (!level.IsAlive()) return false;
        var ground = level!.Transform.Find("Ground")?.Entity.GetComponent<Collider>();
        if (ground != null && ground.TryGetBounds(out var gmin, out var gmax))
        {
            area = new LevelArea(new Vector2(gmin.X, gmin.Z), new Vector2(gmax.X, gmax.Z), gmax.Y);
            return true;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var c in level.Entity.GetComponentsInChildren<Collider>())
        {
            if (c.IsTrigger || !c.Entity.IsStatic || !c.TryGetBounds(out var cmin, out var cmax)) continue;
            min = Vector3.Min(min, cmin);
            max = Vector3.Max(max, cmax);
        }
        if (min.X > max.X) return false;
        area = new LevelArea(new Vector2(min.X, min.Z), new Vector2(max.X, max.Z), 0f);
        return true;
    }
}
