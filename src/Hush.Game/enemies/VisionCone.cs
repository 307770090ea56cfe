/// <summary>
/// The enemy's sight: a flat fan in front of it, cut short by obstacles and coloured along its
/// length, rebuilt from rays that also decide whether the player is in view. A sight ray meets
/// every layer but "IgnoreRaycast"; the player is in view when a ray meets a collider tagged
/// "Player" before anything else.
/// </summary>
public class VisionCone : Behaviour
{
    const string PlayerTag = "Player";

    [Authored] internal UIImage? _indicatorValue;
    [Authored] internal Transform? _indicatorRoot;

    public float vision_angle = 30;
    public float vision_range = 5;
    public float vision_near_range = 3;
    public LayerMask obstacle_mask = LayerMask.Everything;
    public bool show_two_levels;
    public Material? cone_material;
    public Material? cone_far_material;
    public int sort_order = 1;
    public Gradient? LinesColor { get; set; }
    public int precision = 60;
    public float refresh_rate;

    public MeshRenderer Render { get; private set; } = null!;
    internal Mesh? mesh;
    internal MeshRenderer? render_far;
    internal Mesh? mesh_far;
    float timer;

    public bool TargetInView { get; protected set; }
    public EnemyCore? EnemyCore { get; set; }

    Vector3[] _directions = [];
    Vector3[] _vertices = [];
    Color[] _colors = [];
    Vector3[] _farVertices = [];
    // What the main mesh's colours were evaluated with: a rebuild re-evaluates only vertices that moved.
    Gradient? _coloredWith;
    float _coloredRange;

    public override void OnCreate()
    {
        Render = Entity.AddComponent<MeshRenderer>();
        Render.Primitive = PrimitiveShape.None;
        Render.Material = ConeMaterial(cone_material);
        if (show_two_levels)
        {
            var far = new Entity("FarCone", Entity);
            far.Transform.LocalPosition = Vector3.Zero;
            far.Transform.LocalRotation = Quaternion.Identity;
            render_far = far.AddComponent<MeshRenderer>();
            render_far.Primitive = PrimitiveShape.None;
            render_far.Material = ConeMaterial(cone_far_material);
        }
    }

    /// <summary>A per-cone copy: shows vertex colours, casts and receives no shadows, drawn in the cone's sort order.</summary>
    Material ConeMaterial(Material? authored)
    {
        var m = authored?.Clone() ?? new Material { Lit = false, Transparent = true, DoubleSided = true };
        m.VertexColors = true;
        m.CastShadow = false;
        m.ReceiveShadow = false;
        m.SortOrder = sort_order;
        return m;
    }

    public override void OnFrame()
    {
        // Built at the first frame, after the enemy's start step has given the cone its colours and length.
        if (mesh == null) CreateMeshes();
        TurnIndicatorToCamera();
        timer += Time.Delta;
        if (timer > refresh_rate)
        {
            timer = 0;
            RebuildMain(show_two_levels ? vision_near_range : vision_range);
            if (show_two_levels) RebuildFar(vision_near_range, vision_range - vision_near_range);
        }
    }

    public void SetLength(float length) => vision_range = vision_near_range = length;

    /// <summary>Shows the noticing fill while it is strictly between 0 and 1 and the enemy patrols; hides it otherwise.</summary>
    public void UpdateIndicator(float value)
    {
        if (_indicatorRoot == null) return;
        if (value > 0 && value < 1 && EnemyCore!.MyStatus == EnemyCore.Status.Patrol)
        {
            if (_indicatorValue != null) _indicatorValue.FillAmount = value;
            _indicatorRoot.Entity.SetActive(true);
        }
        else _indicatorRoot.Entity.SetActive(false);
    }

    void TurnIndicatorToCamera()
    {
        var camera = Camera.Main;
        if (_indicatorRoot == null || camera == null || !_indicatorRoot.Entity.ActiveInHierarchy) return;
        _indicatorRoot.LookAt(camera.Transform.Position, Vector3.UnitY);
        // A canvas faces along its -z, so looking at the camera shows its back; half a turn shows its front.
        _indicatorRoot.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
    }

    void CreateMeshes()
    {
        _directions = ConeFan.Directions(vision_angle, precision);
        int rays = _directions.Length;

        _vertices = new Vector3[rays + 1];
        _colors = new Color[rays + 1];
        for (int r = 0; r < rays; r++) _vertices[r + 1] = _directions[r] * vision_range;
        var triangles = new int[Math.Max(0, rays - 1) * 3];
        for (int r = 1; r < rays; r++)
        {
            int t = (r - 1) * 3;
            (triangles[t], triangles[t + 1], triangles[t + 2]) = (0, r + 1, r);
        }
        mesh = NewMesh(_vertices, triangles);
        ColorMain();
        Render.Mesh = mesh;

        if (!show_two_levels || render_far == null) return;
        _farVertices = new Vector3[rays * 2];
        for (int r = 0; r < rays; r++) _farVertices[2 * r] = _farVertices[2 * r + 1] = _directions[r] * vision_range;
        var farTriangles = new int[Math.Max(0, rays - 1) * 6];
        for (int r = 1; r < rays; r++)
        {
            int v = 2 * r, t = (r - 1) * 6;
            (farTriangles[t], farTriangles[t + 1], farTriangles[t + 2]) = (v, v + 1, v - 2);
            (farTriangles[t + 3], farTriangles[t + 4], farTriangles[t + 5]) = (v - 2, v + 1, v - 1);
        }
        mesh_far = NewMesh(_farVertices, farTriangles);
        var farColors = new Color[_farVertices.Length];
        for (int i = 0; i < farColors.Length; i++) farColors[i] = ColorAt(_farVertices[i]);
        mesh_far.SetColors(farColors);
        render_far.Mesh = mesh_far;
    }

    static Mesh NewMesh(Vector3[] vertices, int[] triangles)
    {
        var normals = new Vector3[vertices.Length];
        Array.Fill(normals, Vector3.UnitY);
        var m = new Mesh();
        m.SetVertices(vertices);
        m.SetTriangles(triangles);
        m.SetNormals(normals);
        return m;
    }

    Color ColorAt(Vector3 vertex) =>
        LinesColor == null ? Color.White : LinesColor.Evaluate(vision_range != 0 ? vertex.Z / vision_range : 0);

    void ColorMain()
    {
        for (int i = 0; i < _vertices.Length; i++) _colors[i] = ColorAt(_vertices[i]);
        _coloredWith = LinesColor;
        _coloredRange = vision_range;
        mesh!.SetColors(_colors);
    }

    /// <summary>One obstacle ray and one sight ray per fan ray; one cast serves both when they must meet the same collider.</summary>
    internal void RebuildMain(float range)
    {
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        int sightMask = Physics.DefaultRaycastMask;
        int obstacleMask = obstacle_mask.Value;
        // Every obstacle layer is a sight layer, so when the sight ray meets an obstacle layer (or
        // nothing), the obstacle ray would meet the same collider (or nothing) at the same distance.
        bool obstaclesInSight = (obstacleMask & ~sightMask) == 0;

        TargetInView = false;
        // A new look or length recolours every vertex; otherwise only the vertices that moved get
        // a new colour, and a fan that kept its shape (open ground) leaves the mesh as it was.
        bool recolour = !ReferenceEquals(LinesColor, _coloredWith) || vision_range != _coloredRange;
        bool moved = false;
        for (int r = 0; r < _directions.Length; r++)
        {
            var local = _directions[r];
            var direction = Vector3.Transform(local, rotation);
            bool sightHit = Physics.RayCast(origin, direction, range, sightMask, out var sight);
            if (sightHit && sight.Collider.Entity.Tag == PlayerTag) TargetInView = true;

            float distance;
            if (obstaclesInSight && (!sightHit || (obstacleMask & (1 << sight.Collider.Layer)) != 0))
                distance = sightHit ? sight.Distance : range;
            else
                distance = Physics.RayCast(origin, direction, range, obstacleMask, out var obstacle) ? obstacle.Distance : range;
            var vertex = local * distance;
            if (vertex == _vertices[r + 1]) continue;
            _vertices[r + 1] = vertex;
            if (!recolour) _colors[r + 1] = ColorAt(vertex);
            moved = true;
        }
        if (moved) mesh!.SetVertices(_vertices);
        if (recolour) ColorMain();
        else if (moved) mesh!.SetColors(_colors);
    }

    void RebuildFar(float offset, float width)
    {
        if (mesh_far == null) return;
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        float reach = offset + width;
        for (int r = 0; r < _directions.Length; r++)
        {
            var local = _directions[r];
            var direction = Vector3.Transform(local, rotation);
            float h = Physics.RayCast(origin, direction, reach, obstacle_mask.Value, out var hit) ? hit.Distance : reach;
            _farVertices[2 * r] = local * offset;
            _farVertices[2 * r + 1] = local * MathF.Max(h, offset);
        }
        mesh_far.SetVertices(_farVertices);
    }
}
