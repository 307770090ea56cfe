namespace Hush.Autoplay;

/// <summary>
/// The bot's own picture of the visible floor: a grid over the level's ground boxes where a cell is
/// walkable when the character's body fits there beside the level's boxes, opaque where a box
/// stands in the way of an enemy's gaze, a hiding place inside a bush, and to be avoided on noisy
/// ground and at alarm bells. Built from the boxes the bot sees, once per level.
/// </summary>
public sealed class FloorGrid
{
    public const float Cell = 0.2f;
    /// <summary>The character's body radius and a little room, kept from every box.</summary>
    public const float Clearance = 0.36f;
    // Boxes lower than a step are floor; fans are drawn just above the ground.
    const float FloorTop = 0.3f, GazeHeight = 0.05f, BodyHeight = 1.8f;

    public float OriginX, OriginZ;
    public int Width, Depth;
    public bool[] Walkable = [];
    public bool[] Opaque = [];
    /// <summary>Index of the bush a cell lies in, plus one; 0 outside bushes.</summary>
    public int[] Bush = [];
    public bool[] Avoid = [];

    public int Count => Width * Depth;
    public int Index(int x, int z) => z * Width + x;
    public bool InBounds(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    public int CellOf(Vector3 p)
    {
        int x = (int)MathF.Floor((p.X - OriginX) / Cell), z = (int)MathF.Floor((p.Z - OriginZ) / Cell);
        return InBounds(x, z) ? Index(x, z) : -1;
    }

    public Vector3 Centre(int index) =>
        new(OriginX + (index % Width + 0.5f) * Cell, 0, OriginZ + (index / Width + 0.5f) * Cell);

    public static FloorGrid Build(GameView view)
    {
        var g = new FloorGrid();
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var b in view.Solids)
        {
            if (b.Top > FloorTop) continue;
            float r = MathF.Abs(b.Half.X * b.AxisX.X) + MathF.Abs(b.Half.Y * b.AxisZ.X);
            float s = MathF.Abs(b.Half.X * b.AxisX.Y) + MathF.Abs(b.Half.Y * b.AxisZ.Y);
            minX = MathF.Min(minX, b.Centre.X - r); maxX = MathF.Max(maxX, b.Centre.X + r);
            minZ = MathF.Min(minZ, b.Centre.Y - s); maxZ = MathF.Max(maxZ, b.Centre.Y + s);
        }
        if (minX > maxX) { minX = minZ = -1; maxX = maxZ = 1; }
        g.OriginX = minX; g.OriginZ = minZ;
        g.Width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / Cell));
        g.Depth = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / Cell));
        int n = g.Count;
        g.Walkable = new bool[n]; g.Opaque = new bool[n]; g.Bush = new int[n]; g.Avoid = new bool[n];
        for (int i = 0; i < n; i++)
        {
            var c = g.Centre(i);
            var p = new Vector2(c.X, c.Z);
            bool floor = false, blocked = false;
            foreach (var b in view.Solids)
            {
                if (b.Top <= FloorTop)
                {
                    if (!floor && b.DistanceTo(p) <= 0) floor = true;
                    continue;
                }
                if (b.Bottom >= BodyHeight) continue;
                float d = b.DistanceTo(p);
                if (d < Clearance) blocked = true;
                // half a cell of room, so a thin fence still stops the gaze in at least one row of cells
                if (d <= Cell * 0.5f && b.Bottom < GazeHeight + 0.3f) g.Opaque[i] = true;
            }
            g.Walkable[i] = floor && !blocked;
            for (int k = 0; k < view.Bushes.Count; k++)
                if (view.Bushes[k].DistanceTo(p) <= 0) { g.Bush[i] = k + 1; break; }
            foreach (var b in view.NoisyGround) if (b.DistanceTo(p) < Clearance) g.Avoid[i] = true;
            foreach (var b in view.AlarmZones) if (b.DistanceTo(p) < Clearance + 0.2f) g.Avoid[i] = true;
        }
        return g;
    }

    /// <summary>True when the straight way from a to b crosses only walkable cells (checked at half-cell steps).</summary>
    public bool LineWalkable(Vector3 a, Vector3 b, bool allowAvoid)
    {
        float len = Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));
        int steps = Math.Max(1, (int)(len / (Cell * 0.5f)));
        for (int s = 0; s <= steps; s++)
        {
            var p = Vector3.Lerp(a, b, s / (float)steps);
            int c = CellOf(p);
            if (c < 0 || !Walkable[c] || (!allowAvoid && Avoid[c])) return false;
        }
        return true;
    }

    /// <summary>True when no opaque cell lies strictly between the two points.</summary>
    public bool SightClear(Vector3 from, Vector3 to)
    {
        int target = CellOf(to), source = CellOf(from);
        float len = Vector2.Distance(new(from.X, from.Z), new(to.X, to.Z));
        int steps = Math.Max(1, (int)(len / (Cell * 0.5f)));
        for (int s = 1; s < steps; s++)
        {
            int c = CellOf(Vector3.Lerp(from, to, s / (float)steps));
            if (c >= 0 && c != target && c != source && Opaque[c]) return false;
        }
        return true;
    }

    /// <summary>The walkable cell nearest to the point (itself when walkable), or -1.</summary>
    public int NearestWalkable(Vector3 p, float within = 2f)
    {
        int best = -1;
        float bestD = float.MaxValue;
        int r = (int)MathF.Ceiling(within / Cell);
        int cx = (int)MathF.Floor((p.X - OriginX) / Cell), cz = (int)MathF.Floor((p.Z - OriginZ) / Cell);
        for (int z = cz - r; z <= cz + r; z++)
            for (int x = cx - r; x <= cx + r; x++)
            {
                if (!InBounds(x, z) || !Walkable[Index(x, z)]) continue;
                var c = Centre(Index(x, z));
                float d = (c.X - p.X) * (c.X - p.X) + (c.Z - p.Z) * (c.Z - p.Z);
                if (d < bestD) { bestD = d; best = Index(x, z); }
            }
        return best;
    }
}
