using Utils;

namespace Game;

/// <summary>
/// An observer's field of view drawn as a flat fan on its local ground plane: nine rays from the
/// origin to a straight far edge, each cut short where an obstacle blocks it. The drawn rays also
/// answer which victim the observer sees. An instance updates only every second frame (its
/// parity picked at random), and casts no rays while nothing is near and nothing was cut.
/// </summary>
public sealed class RadarView : Behaviour
{
    const int Count = 10;
    const int Rays = 9;

    [Authored] internal MeshRenderer _meshFilter = null!;
    /// <summary>x: half-width of the far edge; y: length along local +z.</summary>
    [Authored] internal Vector2 _size = new(2.5f, 4.5f);
    /// <summary>Colour along the fan's length (texture v), written as vertex colours; none leaves the mesh uncoloured.</summary>
    [Authored] internal Gradient? _fade;
    /// <summary>The fade used while the colour-blind-safe cone palette is chosen; none keeps `_fade` in both.</summary>
    [Authored] internal Gradient? _fadeColorBlind;

    internal Vector3[]? _vertices;
    internal Vector2[] _uvs = null!;
    internal float[] _distances = null!;
    internal float[] _tempDistances = null!;
    internal Vector3[] _tempVertices = null!;
    internal Vector2[] _tempUvs = null!;
    internal float[] _linecastDistances = null!;
    internal bool _isEven;
    internal Mesh _mesh = null!;
    internal int _layerMask;
    internal int _victimLayerMask;
    Color[]? _colors;
    Action<VisionPalette.Kind>? _onPalette;

    /// <summary>The fade of the cone palette in use.</summary>
    internal Gradient? CurrentFade =>
        VisionPalette.Current == VisionPalette.Kind.ColorBlindSafe && _fadeColorBlind != null ? _fadeColorBlind : _fade;

    /// <summary>Line casts the fan refresh has made: the cost that the box test and the parity save.</summary>
    internal int LineCastCount { get; private set; }

    public override void OnEnable()
    {
        _onPalette ??= _ => Repaint();
        VisionPalette.PaletteChanged += _onPalette;
        if (_vertices != null)
        {
            Repaint();  // the palette may have changed while it was off
            return;
        }
        float w = _size.X, l = _size.Y;
        _vertices = new Vector3[Count];
        _uvs = new Vector2[Count];
        for (int k = 1; k < Count; k++) _vertices[k] = new Vector3(-w + (k - 1) * 0.25f * w, 0, l);
        for (int k = 0; k < Count; k++) _uvs[k] = Uv(_vertices[k]);
        _distances = new float[Count];
        _tempDistances = new float[Count];
        _tempVertices = (Vector3[])_vertices.Clone();
        _tempUvs = new Vector2[Count];
        _linecastDistances = new float[Count];
        _layerMask = LayerUtils.GetRadarAllLayerMask();
        _victimLayerMask = LayerUtils.GetVictimLayerMask();
        _isEven = Rand.Value > 0.5f;
        var triangles = new int[3 * (Rays - 1)];
        for (int k = 1; k < Rays; k++)
        {
            triangles[3 * (k - 1)] = 0;
            triangles[3 * (k - 1) + 1] = k;
            triangles[3 * (k - 1) + 2] = k + 1;
        }
        for (int k = 1; k < Count; k++) _distances[k] = _vertices[k].Length();
        _mesh = new Mesh();
        _mesh.SetVertices(_vertices);
        _mesh.SetUVs(_uvs);
        _mesh.SetTriangles(triangles);
        if (_fade != null)
        {
            _colors = new Color[Count];
            PaintColors(_uvs);
        }
        _meshFilter.Mesh = _mesh;
    }

    public override void OnDisable() => VisionPalette.PaletteChanged -= _onPalette;

    public override void OnLateFrame()
    {
        bool oddFrame = (Time.FrameCount & 1) == 1;
        if (_isEven != oddFrame) return;
        if (!BoxTest(_layerMask) && Sum(_linecastDistances) <= 0) return;

        var origin = Transform.Position;
        bool changed = false;
        for (int k = 1; k < Count; k++)
        {
            var end = Convert(_vertices![k]);
            LineCastCount++;
            float d = Physics.LineCast(origin, end, _layerMask, out var hit) ? hit.Distance : 0f;
            _linecastDistances[k] = d;
            if (!Approximately(d, _tempDistances[k]))
            {
                _tempDistances[k] = d;
                changed = true;
            }
        }
        if (!changed) return;

        for (int k = 1; k < Count; k++)
        {
            // Hits are world distances: read against the ray's world length, so the cut lands
            // at the obstacle whatever the object's scale.
            float d = _linecastDistances[k];
            float worldLength = Vector3.Distance(origin, Convert(_vertices![k]));
            if (d > 0 && d < worldLength)
            {
                _tempVertices[k] = _vertices[k] * (d / worldLength);
                _tempUvs[k] = Uv(_tempVertices[k]);
            }
            else
            {
                _tempVertices[k] = _vertices[k];
                _tempUvs[k] = _uvs[k];
            }
        }
        _tempUvs[0] = new Vector2(0.5f, 0);
        _mesh.SetUVs(_tempUvs);
        _mesh.SetVertices(_tempVertices);
        if (_colors != null) PaintColors(_tempUvs);
        _meshFilter.Mesh = _mesh;
    }

    /// <summary>The first collider on the "Victim" layer that one of the five middle rays, as drawn, reaches; or null.</summary>
    public Collider? GetSeenVictim()
    {
        if (_vertices == null || !BoxTest(_victimLayerMask)) return null;
        var origin = Transform.Position;
        for (int k = 3; k <= 7; k++)
            if (Physics.LineCast(origin, Convert(_tempVertices[k]), _victimLayerMask, out var hit)) return hit.Collider;
        return null;
    }

    /// <summary>A local point in world space, through position, rotation and scale.</summary>
    public Vector3 Convert(Vector3 v) => Transform.TransformPoint(v);

    // The box's size is in world units while its centre follows the object's scale.
    bool BoxTest(int mask) =>
        Physics.CheckBox(Convert(new Vector3(0, 0, _size.Y / 2)), new Vector3(_size.X, 0, _size.Y / 2), Transform.Rotation, mask);

    Vector2 Uv(Vector3 p) => new(p.X / _size.X * 0.5f + 0.5f, p.Z / _size.Y);

    // Paints the fan as it is drawn now (cut or whole) in the palette's fade.
    void Repaint()
    {
        if (_colors != null && _mesh.UV.Length >= Count) PaintColors(_mesh.UV);
    }

    void PaintColors(Vector2[] uvs)
    {
        var fade = CurrentFade!;
        for (int k = 0; k < Count; k++) _colors![k] = fade.Evaluate(uvs[k].Y);
        _mesh.SetColors(_colors);
    }

    static float Sum(float[] values)
    {
        float s = 0;
        for (int i = 0; i < values.Length; i++) s += values[i];
        return s;
    }

    internal static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);
}
