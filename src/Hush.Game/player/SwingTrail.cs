/// <summary>
/// The streak a swing leaves: while the player strikes (an open blow or a stealth kill) the band
/// from the weapon's shaft to its damage point is sampled each frame and drawn as a ribbon that
/// fades out over <see cref="Life"/> seconds, so a blow reads on a still frame. The ribbon lives
/// in the level beside the player (its points are world points), reusing its arrays.
/// </summary>
public sealed class SwingTrail : Behaviour
{
    public const float Life = 0.22f;
    const int Capacity = 16;
    // the band runs from the grip to a little past the damage point, about the blade's length
    const float ShaftShare = 0f, Reach = 1.35f;
    static readonly Color Streak = new(0.9f, 0.97f, 1f, 0.95f);

    readonly Vector3[] _grip = new Vector3[Capacity], _tip = new Vector3[Capacity];
    readonly float[] _age = new float[Capacity];
    readonly Vector3[] _vertices = new Vector3[Capacity * 2];
    readonly Vector3[] _normals = new Vector3[Capacity * 2];
    readonly Color[] _colors = new Color[Capacity * 2];
    readonly int[] _triangles = new int[(Capacity - 1) * 6];
    int _count;
    Entity? _ribbon;
    MeshRenderer? _renderer;
    Mesh? _mesh;
    Player _player = null!;

    /// <summary>Samples in the ribbon now (0 when nothing shows).</summary>
    public int SampleCount => _count;

    public override void OnStart() => _player = GetComponent<Player>()!;

    public override void OnDestroy()
    {
        if (_ribbon.IsAlive()) _ribbon!.Destroy();
    }

    public override void OnLateFrame()
    {
        float dt = Time.Delta;
        for (int i = 0; i < _count; i++) _age[i] += dt;
        while (_count > 0 && _age[0] > Life) Drop();
        var weapon = _player.Weapon;
        bool striking = _player.CurrentStatus is Player.Status.Attack or Player.Status.StealthKill;
        if (striking && weapon.IsAlive() && dt > 0)
        {
            if (_count == Capacity) Drop();
            var grip = weapon.Transform.Position;
            var tip = Vector3.Lerp(grip, weapon.DamageZone.Position, Reach);
            _tip[_count] = tip;
            _grip[_count] = Vector3.Lerp(grip, tip, ShaftShare);
            _age[_count] = 0;
            _count++;
        }
        Draw();
    }

    void Drop()
    {
        for (int i = 1; i < _count; i++) (_grip[i - 1], _tip[i - 1], _age[i - 1]) = (_grip[i], _tip[i], _age[i]);
        _count--;
    }

    void Draw()
    {
        if (_count < 2)
        {
            if (_renderer != null) _renderer.Enabled = false;
            return;
        }
        EnsureRibbon();
        var space = _ribbon!.Transform;
        for (int i = 0; i < _count; i++)
        {
            _vertices[2 * i] = space.InverseTransformPoint(_grip[i]);
            _vertices[2 * i + 1] = space.InverseTransformPoint(_tip[i]);
            float fade = 1f - MathX.Clamp01(_age[i] / Life);
            var c = Streak.WithAlpha(Streak.A * fade);
            _colors[2 * i] = c.WithAlpha(c.A * 0.35f);  // the shaft end fainter than the edge
            _colors[2 * i + 1] = c;
            _normals[2 * i] = _normals[2 * i + 1] = Vector3.UnitY;
        }
        int t = 0;
        for (int i = 0; i + 1 < _count; i++)
        {
            int a = 2 * i, b = a + 1, c = a + 2, d = a + 3;
            (_triangles[t], _triangles[t + 1], _triangles[t + 2], _triangles[t + 3], _triangles[t + 4], _triangles[t + 5]) = (a, b, d, a, d, c);
            t += 6;
        }
        var mesh = _mesh!;
        mesh.SetVertices(_vertices.AsSpan(0, _count * 2));
        mesh.SetNormals(_normals.AsSpan(0, _count * 2));
        mesh.SetColors(_colors.AsSpan(0, _count * 2));
        mesh.SetTriangles(_triangles.AsSpan(0, t));
        _renderer!.Enabled = true;
    }

    void EnsureRibbon()
    {
        if (_ribbon.IsAlive()) return;
        _ribbon = new Entity(World, "[swing trail]");
        _ribbon.Layer = 2;  // IgnoreRaycast
        _ribbon.Transform.SetParent(Transform.Parent, keepWorld: false);
        _mesh = new Mesh();
        _renderer = _ribbon.AddComponent<MeshRenderer>();
        _renderer.Primitive = PrimitiveShape.None;
        _renderer.Mesh = _mesh;
        _renderer.Material = new Material { Lit = false, Transparent = true, DoubleSided = true, VertexColors = true, CastShadow = false, ReceiveShadow = false, SortOrder = 3 };
    }
}
