/// <summary>
/// The warning of an enemy's strike: from the start of the swing a hot sector grows on the ground
/// in front of the enemy over the reach of its blow, filling up until the moment the blow lands,
/// then flashes and fades. It only shows what the attack state is doing; when the blow lands is
/// the attack state's business alone.
/// </summary>
public sealed class StrikeTelegraph : Behaviour
{
    public const float Radius = 1.0f, HalfAngle = 50f, FlashTime = 0.18f;
    const float StartSize = 0.35f, Height = 0.04f;
    static readonly Color Warm = new(1f, 0.32f, 0.08f, 0.3f), Hot = new(1f, 0.15f, 0.05f, 0.62f), Flash = new(1f, 0.95f, 0.8f, 0.85f);
    static Mesh? _sector;

    MeshRenderer _renderer = null!;
    float _windUp, _age = -1, _flash = -1;

    /// <summary>True from the start of the swing until the blow is tried.</summary>
    public bool IsWindingUp => _age >= 0;
    /// <summary>Share of the wind-up gone, 0 at the start of the swing, 1 when the blow lands.</summary>
    public float Progress => _age < 0 ? 0 : _windUp <= 0 ? 1 : MathX.Clamp01(_age / _windUp);
    public bool IsShown => _renderer.Enabled;

    /// <summary>Starts the warning on the enemy's root for a blow due in `windUp` seconds of game time.</summary>
    public static StrikeTelegraph Begin(Entity enemy, float windUp)
    {
        var telegraph = enemy.GetComponentInChildren<StrikeTelegraph>() ?? Create(enemy);
        telegraph._windUp = MathF.Max(0, windUp);
        telegraph._age = 0;
        telegraph._flash = -1;
        telegraph.Show(Warm, StartSize);
        return telegraph;
    }

    static StrikeTelegraph Create(Entity enemy)
    {
        var child = new Entity(enemy.World, "[strike telegraph]");
        child.Layer = 2;  // IgnoreRaycast
        child.Transform.SetParent(enemy.Transform, keepWorld: false);
        child.Transform.LocalPosition = new Vector3(0, Height, 0);
        var renderer = child.AddComponent<MeshRenderer>();
        renderer.Primitive = PrimitiveShape.None;
        renderer.Mesh = _sector ??= Sector();
        renderer.Material = new Material { Lit = false, Transparent = true, DoubleSided = true, CastShadow = false, ReceiveShadow = false, SortOrder = 2 };
        renderer.Enabled = false;
        var telegraph = child.AddComponent<StrikeTelegraph>();
        telegraph._renderer = renderer;
        return telegraph;
    }

    /// <summary>The blow was tried: flash and fade.</summary>
    public void Strike()
    {
        _age = -1;
        _flash = 0;
        Show(Flash, 1f);
    }

    /// <summary>The swing was cut short: gone at once.</summary>
    public void Stop()
    {
        _age = -1;
        _flash = -1;
        _renderer.Enabled = false;
    }

    public override void OnFrame()
    {
        if (_age < 0 && _flash < 0) return;
        var enemy = Transform.Parent?.Entity.GetComponent<EnemyCore>();
        if (enemy != null && enemy.MyStatus == EnemyCore.Status.Dead) { Stop(); return; }
        float dt = Time.Delta;
        if (_age >= 0)
        {
            _age += dt;
            float u = Progress;
            Show(Color.Lerp(Warm, Hot, u), MathX.Lerp(StartSize, 1f, u));
            return;
        }
        _flash += dt;
        if (_flash >= FlashTime) { Stop(); return; }
        float fade = 1 - _flash / FlashTime;
        Show(new Color(Flash.R, Flash.G, Flash.B, Flash.A * fade), 1f);
    }

    void Show(Color color, float size)
    {
        _renderer.Color = color;
        _renderer.Enabled = true;
        Transform.LocalScale = new Vector3(size, 1, size);
    }

    /// <summary>A flat fan of the blow's reach, pointing along +z.</summary>
    static Mesh Sector()
    {
        const int Segments = 14;
        var vertices = new Vector3[Segments + 2];
        var normals = new Vector3[Segments + 2];
        var triangles = new int[Segments * 3];
        vertices[0] = Vector3.Zero;
        for (int i = 0; i <= Segments; i++)
        {
            float a = (-HalfAngle + 2 * HalfAngle * i / Segments) * MathX.Deg2Rad;
            vertices[i + 1] = new Vector3(MathF.Sin(a) * Radius, 0, MathF.Cos(a) * Radius);
        }
        for (int i = 0; i < normals.Length; i++) normals[i] = Vector3.UnitY;
        for (int i = 0; i < Segments; i++) (triangles[i * 3], triangles[i * 3 + 1], triangles[i * 3 + 2]) = (0, i + 1, i + 2);
        return new Mesh(vertices, triangles, normals);
    }
}
