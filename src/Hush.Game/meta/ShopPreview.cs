/// <summary>
/// The character turning beside the shop's list: the player's rig with its own pack and headband,
/// dressed in what is worn plus the item being looked at, placed in the world just in front of the
/// camera so that it fills a given part of the screen (the screen's 3D picture shows through the
/// shop where no panel covers it). It carries no colliders and no game components, so it plays no part.
/// </summary>
public sealed class ShopPreview
{
    const float Distance = 3f, CharacterHeight = 1.95f, TurnDegreesPerSecond = 40f;

    readonly Entity _root;
    readonly CharacterDresser _dresser;
    float _angle = 200f;

    public ShopPreview()
    {
        _root = new Entity("ShopPreview");
        var model = Resources.Load<Template>("Prefabs/Rigs/Humanoid")!.Instantiate(_root.Transform);
        model.Name = "Model";
        // the player's own pack and headband, as the player template places them on these bones
        var chest = model.Transform.Find("Hips/Spine/Chest")!.Entity;
        var head = model.Transform.Find("Hips/Spine/Chest/Neck/Head")!.Entity;
        Piece(chest, "Backpack", PrimitiveShape.Box, new(0, 0.1f, -0.17f), new(0.3f, 0.3f, 0.12f), "#ece3c8");
        Piece(chest, "BackpackFlap", PrimitiveShape.Box, new(0, 0.25f, -0.18f), new(0.31f, 0.07f, 0.13f), "#c9b48a");
        Piece(head, "Headband", PrimitiveShape.Cylinder, new(0, 0.17f, -0.005f), new(0.28f, 0.022f, 0.28f), "#f4f7ff");
        _dresser = _root.AddComponent<CharacterDresser>();
        _dresser.Model = model.Transform;
    }

    static void Piece(Entity bone, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, string color)
    {
        var e = new Entity(name, bone);
        e.Transform.LocalPosition = position;
        e.Transform.LocalScale = scale;
        var r = e.AddComponent<MeshRenderer>();
        r.Primitive = shape;
        r.Color = Color.Parse(color);
    }

    /// <summary>Dresses the character; a trail (it has no weapon here) shows as a streak sweeping round it in the trail's colour.</summary>
    public void Dress(Wardrobe wardrobe, ShopItem? tryOn)
    {
        _dresser.Dress(wardrobe, tryOn);
        _trail = tryOn is { Kind: ShopItem.Kinds.Trail } ? tryOn : wardrobe.Worn(ShopItem.Kinds.Trail);
    }

    const int SweepPoints = 16;
    const float SweepRadius = 0.55f, SweepHeight = 1.05f, SweepArcDegrees = 150f, SweepDegreesPerSecond = 220f;
    readonly Vector3[] _sweep = new Vector3[SweepPoints];
    LineRenderer? _sweepLine;
    ShopItem? _trail;
    float _sweepAngle;

    void Sweep(float dt, float scale)
    {
        if (_sweepLine == null)
        {
            var holder = new Entity("TrailSweep", _root);
            _sweepLine = holder.AddComponent<LineRenderer>();
            _sweepLine.Points = _sweep;
            _sweepLine.UseWorldSpace = true;
        }
        if (_trail == null) { _sweepLine.PointCount = 0; return; }
        _sweepAngle = (_sweepAngle + SweepDegreesPerSecond * dt) % 360f;
        var t = _root.Transform;
        for (int i = 0; i < SweepPoints; i++)
        {
            float a = (_sweepAngle - SweepArcDegrees * i / (SweepPoints - 1)) * MathX.Deg2Rad;
            // a slanted swing, so the camera sees its sweep rather than its edge
            _sweep[i] = t.TransformPoint(new Vector3(MathF.Sin(a) * SweepRadius, SweepHeight + MathF.Cos(a) * 0.35f, MathF.Cos(a) * SweepRadius));
        }
        _sweepLine.PointCount = SweepPoints;
        _sweepLine.Color = _trail.TrailColor;
        _sweepLine.Width = _trail.TrailWidth * scale;
    }

    /// <summary>Turns the character and stands it in the middle of a screen rectangle (pixels, origin bottom left), about 60 % of its height.</summary>
    public void Place(Rect area, float dt)
    {
        _angle = (_angle + TurnDegreesPerSecond * dt) % 360f;
        var camera = Camera.Main;
        if (camera == null || camera.PixelHeight <= 0 || area.Height <= 0) return;
        camera.ScreenPointToRay(area.Center, out var origin, out var direction);
        var cam = camera.Transform;
        float tanHalf = MathF.Tan(camera.EffectiveFieldOfView * 0.5f * MathX.Deg2Rad);
        float worldPerPixel = 2f * Distance * tanHalf / camera.PixelHeight;
        float tall = MathF.Min(area.Height * 0.62f, area.Width * 1.3f) * worldPerPixel;
        float scale = tall / CharacterHeight;
        var up = cam.Up;
        var centre = origin + direction * Distance;
        _root.Transform.LocalScale = new Vector3(scale);
        _root.Transform.Position = centre - up * (CharacterHeight * 0.5f * scale);
        var facing = Vector3.Transform(-cam.Forward, Quaternion.CreateFromAxisAngle(up, _angle * MathX.Deg2Rad));
        _root.Transform.LookAt(_root.Transform.Position + facing, up);
        Sweep(dt, scale);
    }

    public void Destroy() => _root.Destroy();
}
