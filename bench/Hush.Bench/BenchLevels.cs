namespace Hush.Bench;

/// <summary>Seeded test levels built from static boxes, shared by the physics and navigation benchmarks.</summary>
static class BenchLevels
{
    public static Entity StaticBox(Entity? parent, Vector3 position, Vector3 size, float yawDegrees = 0, int layer = 0)
    {
        var e = new Entity("Box", parent) { IsStatic = true, Layer = layer };
        e.Transform.Position = position;
        if (yawDegrees != 0) e.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        e.AddComponent<BoxCollider>().Size = size;
        return e;
    }

    /// <summary>A 100 x 100 m ground with 300 boxes (1-4 m wide, 1-3 m high), some turned.</summary>
    public static void RayLevel(Random random)
    {
        StaticBox(null, new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
        for (int i = 0; i < 300; i++)
        {
            var size = new Vector3(1 + 3 * random.NextSingle(), 1 + 2 * random.NextSingle(), 1 + 3 * random.NextSingle());
            var pos = new Vector3(-48 + 96 * random.NextSingle(), size.Y / 2, -48 + 96 * random.NextSingle());
            StaticBox(null, pos, size, random.Next(4) == 0 ? 360 * random.NextSingle() : 0);
        }
    }

    /// <summary>
    /// A 40 x 60 m level under a NavSurface (0.2 m cells): a ground, four long walls each with one
    /// gap (so paths zigzag), and 120 crates and short walls.
    /// </summary>
    public static NavSurface NavLevel(Random random)
    {
        var root = new Entity("Level");
        var surface = root.AddComponent<NavSurface>();
        surface.CellSize = 0.2f;
        surface.AgentRadius = 0.3f;
        StaticBox(root, new Vector3(0, -0.5f, 0), new Vector3(40, 1, 60));
        for (int w = 0; w < 4; w++)
        {
            float z = -22.5f + w * 15f;
            float gap = w % 2 == 0 ? 16f : -16f;   // gaps at alternate ends
            float leftEnd = gap - 1.5f, rightStart = gap + 1.5f;
            StaticBox(root, new Vector3((-20 + leftEnd) / 2, 1, z), new Vector3(leftEnd + 20, 2, 0.4f));
            StaticBox(root, new Vector3((rightStart + 20) / 2, 1, z), new Vector3(20 - rightStart, 2, 0.4f));
        }
        for (int i = 0; i < 120; i++)
        {
            var size = random.Next(3) == 0
                ? new Vector3(2 + 2 * random.NextSingle(), 2, 0.3f)
                : new Vector3(0.5f + random.NextSingle(), 1, 0.5f + random.NextSingle());
            var pos = new Vector3(-18 + 36 * random.NextSingle(), size.Y / 2, -28 + 56 * random.NextSingle());
            StaticBox(root, pos, size, random.Next(3) == 0 ? 360 * random.NextSingle() : 0);
        }
        return surface;
    }

    public static Vector3 RandomFloorPoint(Random random) => new(-19 + 38 * random.NextSingle(), 0, -29 + 58 * random.NextSingle());
}
