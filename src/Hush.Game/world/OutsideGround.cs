/// <summary>
/// The scene's wide ground beyond the level's walls: the camera follows the player up to a wall and
/// would otherwise look past it into empty sky. Painted in the level theme's Outside colour. A grid
/// of cells rather than one quad, because light and fog are worked out per vertex: one huge quad
/// would take the fully fogged colour of its far corners everywhere.
/// </summary>
public sealed class OutsideGround : Behaviour
{
    /// <summary>The side of the square, in metres, centred under the level.</summary>
    public float Size = 160f;
    public int Cells = 20;

    public override void OnCreate()
    {
        var renderer = Entity.GetComponent<MeshRenderer>() ?? Entity.AddComponent<MeshRenderer>();
        renderer.Mesh = Grid(Size, Math.Clamp(Cells, 1, 200));
        renderer.Material.CastShadow = false;
    }

    public void Paint(Color color)
    {
        var renderer = Entity.GetComponent<MeshRenderer>();
        if (renderer != null) renderer.Color = color;
    }

    static Mesh Grid(float size, int cells)
    {
        int side = cells + 1;
        var vertices = new Vector3[side * side];
        var normals = new Vector3[side * side];
        for (int z = 0; z < side; z++)
            for (int x = 0; x < side; x++)
            {
                vertices[z * side + x] = new Vector3((x / (float)cells - 0.5f) * size, 0, (z / (float)cells - 0.5f) * size);
                normals[z * side + x] = Vector3.UnitY;
            }
        var triangles = new int[cells * cells * 6];
        int t = 0;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // wound so each face points up, along its normals (as the built-in primitives are)
                int a = z * side + x, b = a + 1, c = a + side + 1, d = a + side;
                (triangles[t], triangles[t + 1], triangles[t + 2]) = (a, c, b);
                (triangles[t + 3], triangles[t + 4], triangles[t + 5]) = (a, d, c);
                t += 6;
            }
        return new Mesh(vertices, triangles, normals);
    }
}
