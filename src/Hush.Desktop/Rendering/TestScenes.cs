/*
 * Builds worlds in code, with nothing loaded, from entities, components and two kinds of generated
 * mesh. BuildCheckScene and BuildBenchScene each set up a camera rig and lighting first, then
 * place their objects, while BuildCheckUI adds the screen canvas and a bar that finds its capsule
 * through CapsuleX and CapsuleZ. Fan and Patch allocate a mesh and write its triangles once;
 * ShapeFan and WavePatch then rewrite the vertices in place, so a caller can animate a mesh
 * without changing its index data. The builders return the meshes and transforms that a caller
 * needs for this.
 */
using Color = Hush.Engine.Color;
using Mesh = Hush.Engine.Mesh;

namespace Hush.Desktop.Rendering;

/// <summary>Scenes built in code for the renderer's screenshot check and its frame-rate benchmark.</summary>
internal static class TestScenes
{
    /// <summary>Outline colour per mode in the check scene, in OutlineMode order.</summary>
    public static readonly Color[] ModeColors =
    [
        new(1f, 0f, 1f), // All: magenta
        new(0f, 1f, 0f), // VisibleOnly: green
        new(0f, 1f, 1f), // HiddenOnly: cyan
        new(1f, 0.5f, 0f), // OutlineAndSilhouette: orange
        new(1f, 0f, 0f), // SilhouetteOnly: red
    ];

    /// <summary>
    /// The alpha falls from 0.75 at the origin to 0.45 at full range, so whatever lies behind the
    /// fan shows through more towards its edge.
    /// </summary>
    public static readonly Color FanInner = new(0.1f, 0.3f, 1f, 0.75f), FanOuter = new(0.3f, 0.1f, 1f, 0.45f);
    /// <summary>
    /// The wall stands on y = 0 because its centre is put at half this height. Its back face is at
    /// z = 0.2, so capsules at z = 1 are behind it for a camera on the negative z side.
    /// </summary>
    public const float WallHeight = 1.5f, CapsuleZ = 1f;
    /// <summary>Foot of a hidden-only capsule that stands in the open.</summary>
    public static readonly Vector3 Standing = new(-3f, 0f, -1.6f);

    /// <summary>
    /// Modes 0 to 4 give x = -4, -2, 0, 2 and 4, all within the wall's span of -5.5 to 5.5. The
    /// health bar uses this too, so it follows its capsule if the spacing changes.
    /// </summary>
    public static float CapsuleX(int mode) => -4f + 2f * mode;

    static Entity Box(string name, Vector3 pos, Vector3 scale, Color color, bool shadow = false, Entity? parent = null)
    {
        var e = new Entity(name, parent);
        e.Transform.LocalPosition = pos;
        e.Transform.LocalScale = scale;
        var r = e.AddComponent<MeshRenderer>();
        r.Primitive = PrimitiveShape.Box;
        r.Color = color;
        r.Material.CastShadow = shadow;
        return e;
    }

    /// <summary>
    /// The virtual camera follows and looks at one target entity, so the focus decides both where
    /// the view stands and where it points. The Camera entity gets no position here; offset is
    /// given to the rig instead. Both scenes pass a negative z offset, so smaller z is nearer the
    /// viewer.
    /// </summary>
    static void CameraRig(Vector3 focus, Vector3 offset)
    {
        var target = new Entity("CameraTarget");
        target.Transform.Position = focus;
        var camera = new Entity("Main Camera");
        camera.AddComponent<Camera>();
        var rig = new Entity("Game Camera");
        var vcam = rig.AddComponent<VirtualCamera>();
        vcam.Follow = target.Transform;
        vcam.LookAt = target.Transform;
        rig.AddComponent<FollowOffset>().Offset = offset;
        new Entity("Lighting").AddComponent<SceneLighting>();
    }

    /// <summary>A fan on the ground like a vision cone: origin plus one vertex per degree, coloured from inner to outer.</summary>
    public static Mesh Fan(float angle, float range)
    {
        // One ray per whole degree plus the closing one: 60° gives 61 rays, 62 vertices with the
        // origin, and 60 triangles. The angle must be at least 1, since ShapeFan divides by rays -
        // 1.
        int rays = (int)angle + 1;
        var mesh = new Mesh
        {
            Vertices = new Vector3[rays + 1], Normals = new Vector3[rays + 1], Colors = new Color[rays + 1],
            Triangles = new int[(rays - 1) * 3], VertexCount = rays + 1, IndexCount = (rays - 1) * 3,
        };
        // Normals are filled here once, as the fan stays flat and ShapeFan neither writes nor
        // reports them.
        for (int i = 0; i < rays + 1; i++) mesh.Normals[i] = Vector3.UnitY;
        for (int r = 1; r < rays; r++)
        {
            // Vertex 0 is the origin and ray r sits at vertex r + 1, counted from zero. The first
            // triangle is 0, 2, 1, clockwise seen from above like those of Patch.
            mesh.Triangles[3 * (r - 1)] = 0;
            mesh.Triangles[3 * (r - 1) + 1] = r + 1;
            mesh.Triangles[3 * (r - 1) + 2] = r;
        }
        ShapeFan(mesh, angle, range, 0f);
        // ShapeFan has reported only positions and colours, but in a new mesh the normals and
        // triangles are new as well.
        mesh.MarkChanged(true);
        return mesh;
    }

    /// <summary>Rewrites a fan's far edge (a wobble stands in for rays cut by obstacles) and its colours.</summary>
    public static void ShapeFan(Mesh mesh, float angle, float range, float phase)
    {
        // The ray count comes from the mesh, less the origin vertex, so the mesh must be laid out
        // as Fan makes it.
        int rays = mesh.VertexCount - 1;
        mesh.Vertices[0] = Vector3.Zero;
        mesh.Colors[0] = FanInner;
        for (int r = 0; r < rays; r++)
        {
            // Dividing by rays - 1 makes both edges inclusive: for 60° the rays run from -30° to
            // +30° in steps of 1°.
            float a = -angle / 2 + angle * r / (rays - 1);
            // The quarter turn makes the middle ray point along +z: at a = 0 the cosine is 0 and
            // the sine 1.
            float th = (a + 90f) * MathX.Deg2Rad;
            // The length stays between 0.7 and 1.0 of the range, so 2.1 to 3 for a range of 3.
            // Raising phase makes the waves run along the edge.
            float len = range * (0.85f + 0.15f * MathF.Sin(phase + r * 0.3f));
            mesh.Vertices[r + 1] = new Vector3(MathF.Cos(th), 0, MathF.Sin(th)) * len;
            mesh.Colors[r + 1] = Color.Lerp(FanInner, FanOuter, len / range);
        }
        // The edge has moved, so bounds from an earlier phase would no longer fit the vertices.
        mesh.RecalculateBounds();
        mesh.MarkChanged(MeshChannels.Positions | MeshChannels.Colors);
    }

    static MeshRenderer FanRenderer(Vector3 pos, float yaw, Mesh mesh)
    {
        var e = new Entity("Fan");
        e.Transform.Position = pos;
        e.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var r = e.AddComponent<MeshRenderer>();
        r.Primitive = PrimitiveShape.None;
        r.Mesh = mesh;
        // White leaves the vertex colours as they are, since the two are multiplied. Each renderer
        // gets its own material, so changing one fan's does not touch another's.
        r.Material = new Material { Color = Color.White, Lit = false, VertexColors = true, Transparent = true, SortOrder = 1, DoubleSided = true };
        return r;
    }

    /// <summary>
    /// Ground, lit boxes, a low wall with five capsules half behind it (one per outline mode, each
    /// in its own colour), a hidden-only capsule standing in the open, a translucent vertex-coloured
    /// fan in front, particles and a line.
    /// </summary>
    public static (Mesh fan, Mesh patch) BuildCheckScene()
    {
        CameraRig(new Vector3(0, 0.5f, 0), new Vector3(0, 6f, -10f));
        Box("Ground", new Vector3(0, -0.1f, 0), new Vector3(24, 0.2f, 24), new Color(0.45f, 0.52f, 0.45f));
        Box("Wall", new Vector3(0, WallHeight / 2, 0), new Vector3(11f, WallHeight, 0.4f), new Color(0.82f, 0.76f, 0.66f));
        var palette = new[] { new Color(0.9f, 0.35f, 0.3f), new Color(0.3f, 0.6f, 0.9f), new Color(0.95f, 0.8f, 0.3f) };
        // Even crates stand at z = -4.5 and odd ones at -3.3, all on the camera's side of the
        // wall, each turned 20° further than the last.
        for (int i = 0; i < 6; i++)
            Box("Crate" + i, new Vector3(-7.5f + i * 3f, 0.5f, -4.5f + (i % 2) * 1.2f), new Vector3(1, 1, 1), palette[i % 3], shadow: true)
                .Transform.EulerAngles = new Vector3(0, 20 * i, 0);
        for (int mode = 0; mode < 5; mode++)
        {
            var c = new Entity("Capsule" + (OutlineMode)mode);
            // With the camera at y = 6.5, z = -10, the sight line over the wall's back top edge
            // comes down to about y = 1.1 at this depth. The part of the capsule below that is
            // hidden and the part above it shows, so each mode has both cases to draw.
            c.Transform.Position = new Vector3(CapsuleX(mode), 1f, CapsuleZ);
            var r = c.AddComponent<MeshRenderer>();
            r.Primitive = PrimitiveShape.Capsule;
            r.Color = new Color(0.85f, 0.85f, 0.9f);
            r.Material.CastShadow = true;
            var o = c.AddComponent<Outline>();
            o.Mode = (OutlineMode)mode;
            o.Color = ModeColors[mode];
            o.Width = 4f;
        }
        // in the open, its foot a little into the ground as a character's shoes are: nothing hides it
        var standing = new Entity("StandingHiddenOnly");
        // At scale 0.6 the capsule reaches 0.6 below its centre, so lifting it by 0.6 - 0.03 puts
        // its lowest point at y = -0.03.
        standing.Transform.Position = Standing + new Vector3(0, 0.6f - 0.03f, 0);
        standing.Transform.LocalScale = new Vector3(0.6f, 0.6f, 0.6f);
        var sr = standing.AddComponent<MeshRenderer>();
        sr.Primitive = PrimitiveShape.Capsule;
        sr.Color = new Color(0.85f, 0.85f, 0.9f);
        var so = standing.AddComponent<Outline>();
        so.Mode = OutlineMode.HiddenOnly;
        // The colour is that of the hidden-only capsule behind the wall, so cyan around this one
        // means the hidden pass drew where nothing covers it.
        so.Color = ModeColors[(int)OutlineMode.HiddenOnly];
        so.Width = 4f;
        var fan = Fan(60f, 3f);
        FanRenderer(new Vector3(-1.5f, 0.02f, -5.5f), 0f, fan);
        var fire = new Entity("Sparks");
        fire.Transform.Position = new Vector3(4.5f, 0.2f, -5f);
        var ps = fire.AddComponent<ParticleSystem>();
        // About 96 sparks are alive at steady state: 120 a second times a mean lifetime of 0.8 s.
        ps.Rate = 120; ps.Lifetime = new(0.6f, 1.0f); ps.Speed = new(1.5f, 2.5f); ps.Size = new(0.15f, 0.3f);
        ps.StartColor = new Color(1f, 0.85f, 0.3f); ps.Blend = ParticleBlend.Additive; ps.Gravity = 0.3f;
        ps.ColorOverLifetime = new Gradient([(0f, Color.White), (1f, new Color(1f, 0.3f, 0.1f))], [(0f, 1f), (1f, 0f)]);
        var line = new Entity("Path").AddComponent<LineRenderer>();
        line.Points = [new(1.5f, 0.05f, -3f), new(2.5f, 0.05f, -2.2f), new(3.5f, 0.05f, -2.8f), new(4.5f, 0.05f, -2f)];
        line.Width = 0.12f;
        line.Color = new Color(1f, 1f, 1f, 0.9f);
        // 70 × 70 makes 4900 vertices and 9522 triangles.
        var patch = Patch(70);
        var patchEntity = new Entity("Patch");
        patchEntity.Transform.Position = new Vector3(7f, 0.05f, 3f);
        // The grid is one unit wide around its origin, so this covers x from 5.5 to 8.5 and z from
        // 1.5 to 4.5. The y scale of 1 keeps the waves at their own height.
        patchEntity.Transform.LocalScale = new Vector3(3f, 1f, 3f);
        var pr = patchEntity.AddComponent<MeshRenderer>();
        pr.Primitive = PrimitiveShape.None;
        pr.Mesh = patch;
        pr.Material = new Material { Color = Color.White, VertexColors = true };
        return (fan, patch);
    }

    public static readonly Color SpriteTint = new(1f, 0.9f, 0.2f), RingTint = new(1f, 0.2f, 0.8f), BarFill = new(0.1f, 0.9f, 0.2f);
    public const string Caption = "Hush 0123 éà";
    public const float BarFillAmount = 0.75f;

    static UIRect Element(Entity parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var e = new Entity(name, parent);
        var r = e.AddComponent<UIRect>();
        (r.AnchorMin, r.AnchorMax, r.Pivot, r.Position, r.Size) = (anchorMin, anchorMax, pivot, position, size);
        return r;
    }

    /// <summary>
    /// Screen UI along the top (every built-in sprite, a ring filled to 60 % clockwise from the top,
    /// a caption) and a world-space health bar filled to 75 % over the VisibleOnly capsule.
    /// Returns the bar's canvas, which the caller turns to the camera each frame.
    /// </summary>
    public static Transform BuildCheckUI()
    {
        var canvasEntity = new Entity("Screen Canvas");
        var canvas = canvasEntity.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1280, 720);
        var sprites = Enum.GetValues<UISprite>();
        // Starts at 1, leaving out the enum's lowest value; slot i - 1 below closes the gap this
        // would leave in the row.
        for (int i = 1; i < sprites.Length; i++)
        {
            // Anchor and pivot are both the top left corner, so a negative y goes down. Steps of
            // 56 leave 8 units between sprites 48 wide: x = 16, 72, 128.
            var img = Element(canvasEntity, sprites[i].ToString(), new(0, 1), new(0, 1), new(0, 1), new(16 + (i - 1) * 56, -16), new(48, 48))
                .Entity.AddComponent<UIImage>();
            img.Sprite = sprites[i];
            img.Color = SpriteTint;
        }
        var ring = Element(canvasEntity, "Timer", new(1, 1), new(1, 1), new(1, 1), new(-16, -16), new(96, 96)).Entity.AddComponent<UIImage>();
        ring.Sprite = UISprite.Ring;
        ring.Color = RingTint;
        ring.FillMethod = UIFillMethod.Radial;
        ring.FillAmount = 0.6f;
        // Starting 80 units down keeps the caption clear of the sprite row, which ends at 64.
        var caption = Element(canvasEntity, "Caption", new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -80), new(600, 60)).Entity.AddComponent<UIText>();
        caption.Text = Caption;
        caption.FontSize = 44;
        caption.Color = Color.White;

        var bar = new Entity("Health Bar");
        bar.AddComponent<Canvas>().Mode = CanvasMode.World;
        bar.AddComponent<UIRect>().Size = new Vector2(120, 18);
        // placed after the canvas is a world canvas: until then it is laid out as a screen canvas
        bar.Transform.Position = new Vector3(CapsuleX(1), 2.55f, CapsuleZ);
        // Turns canvas units into world units: 120 × 18 becomes 1.2 × 0.18.
        bar.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        var back = Element(bar, "Back", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).Entity.AddComponent<UIImage>();
        back.Color = new Color(0.08f, 0.08f, 0.1f, 0.9f);
        // Stretched anchors make the size an amount added to the parent's: 120 × 18 less 6 each
        // way is 114 × 12, which leaves a border of 3 all round.
        var fill = Element(bar, "Fill", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-6, -6)).Entity.AddComponent<UIImage>();
        fill.Color = BarFill;
        fill.FillMethod = UIFillMethod.Horizontal;
        fill.FillAmount = BarFillAmount;
        return bar.Transform;
    }

    /// <summary>A wavy n × n grid, too big for the batches: it keeps its own GPU copy, updated by version.</summary>
    public static Mesh Patch(int n)
    {
        // n must be at least 2, as WavePatch divides by n - 1. An n × n grid has (n - 1)² cells of
        // two triangles, hence six indices per cell.
        var mesh = new Mesh
        {
            Vertices = new Vector3[n * n], Normals = new Vector3[n * n], Colors = new Color[n * n],
            Triangles = new int[(n - 1) * (n - 1) * 6], VertexCount = n * n, IndexCount = (n - 1) * (n - 1) * 6,
        };
        int k = 0;
        for (int z = 0; z < n - 1; z++)
            for (int x = 0; x < n - 1; x++)
            {
                // The cell's corner with the lowest x and z. This row-by-row numbering must match
                // the one WavePatch writes; with n = 70 the first cell gives 0, 70, 1 and 1, 70,
                // 71.
                int a = z * n + x;
                // clockwise seen from above: a, a+n, a+1 and a+1, a+n, a+n+1
                mesh.Triangles[k++] = a; mesh.Triangles[k++] = a + n; mesh.Triangles[k++] = a + 1;
                mesh.Triangles[k++] = a + 1; mesh.Triangles[k++] = a + n; mesh.Triangles[k++] = a + n + 1;
            }
        WavePatch(mesh, 0f);
        mesh.MarkChanged(true);
        return mesh;
    }

    public static void WavePatch(Mesh mesh, float phase)
    {
        // Only the vertex count is stored, so the side is recovered from it (4900 gives 70); the
        // grid must be square.
        int n = (int)MathF.Sqrt(mesh.VertexCount);
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                // Runs from -0.5 to 0.5 with both ends included. The cast keeps the division from
                // being done in integers, which would flatten nearly every value to zero.
                float u = x / (float)(n - 1) - 0.5f, v = z / (float)(n - 1) - 0.5f;
                float h = 0.08f * MathF.Sin(u * 12f + phase) * MathF.Cos(v * 10f);
                mesh.Vertices[z * n + x] = new Vector3(u, h, v);
                // Height stays within ±0.08, so the blend factor stays between 0.02 and 0.98:
                // troughs are green, crests yellow.
                mesh.Colors[z * n + x] = Color.Lerp(new Color(0.2f, 0.5f, 0.25f), new Color(0.8f, 0.75f, 0.3f), 0.5f + h * 6f);
            }
        mesh.RecalculateBounds();
        // Unlike the fan, the patch is lit and changes its slope, so its normals must follow the
        // new positions and be reported with them.
        mesh.RecalculateNormals();
        mesh.MarkChanged(MeshChannels.Positions | MeshChannels.Colors | MeshChannels.Normals);
    }

    /// <summary>The benchmark load: 300 lit boxes, 40 outlined humanoids (the game's 19-part rig) with shadows and a fan each, 300 particles.</summary>
    public static (List<Mesh> fans, List<Transform> characters) BuildBenchScene()
    {
        var characters = new List<Transform>();
        CameraRig(Vector3.Zero, new Vector3(0, 16f, -16f));
        Box("Ground", new Vector3(0, -0.1f, 0), new Vector3(40, 0.2f, 40), new Color(0.45f, 0.52f, 0.45f));
        var palette = new[] { new Color(0.9f, 0.35f, 0.3f), new Color(0.3f, 0.6f, 0.9f), new Color(0.95f, 0.8f, 0.3f), new Color(0.6f, 0.6f, 0.65f) };
        for (int i = 0; i < 300; i++)
        {
            // 20 columns by 15 rows, 1.5 apart: x runs from -14.25 to 14.25 and z from -10.5 to
            // 10.5, inside the ground's ±20.
            int x = i % 20, z = i / 20;
            Box("Box" + i, new Vector3(-14.25f + x * 1.5f, 0.4f, -10.5f + z * 1.5f), new Vector3(0.6f, 0.8f, 0.6f), palette[i % 4]);
        }
        var fans = new List<Mesh>();
        for (int i = 0; i < 40; i++)
        {
            // Ten to a row in four rows. The extra 0.75 is half the box spacing, which puts every
            // character midway between two rows of boxes, at z = -8.25, -2.25, 3.75 and 9.75.
            var pos = new Vector3(-13f + (i % 10) * 2.9f, 0, -9f + (i / 10) * 6f + 0.75f);
            var root = new Entity("Character" + i);
            root.Transform.Position = pos;
            characters.Add(root.Transform);
            root.Transform.EulerAngles = new Vector3(0, i * 37f, 0);
            HumanoidRig.Build(root);
            // Has to come after the rig is built, and the path must match the names of its parts:
            // if the lookup finds nothing, this line throws.
            root.Transform.Find("Hips/Spine/Chest/Mesh")!.Entity.GetComponent<MeshRenderer>()!.Material.CastShadow = true;
            var o = root.AddComponent<Outline>();
            o.Mode = (OutlineMode)(i % 5);
            o.Color = ModeColors[i % 5];
            var fan = Fan(60f, 3f);
            // One mesh per character, because ShapeFan rewrites a mesh in place and a shared one
            // would give all characters the same edge.
            fans.Add(fan);
            // The fan takes the character's position and yaw before it becomes its child; after
            // that it goes along when the caller moves the character.
            FanRenderer(pos + new Vector3(0, 0.02f, 0), i * 37f, fan).Transform.SetParent(root.Transform);
        }
        for (int i = 0; i < 6; i++)
        {
            var e = new Entity("Emitter" + i);
            e.Transform.Position = new Vector3(-12f + i * 5f, 0.3f, 8f);
            var ps = e.AddComponent<ParticleSystem>();
            // 50 alive each at steady state: rate × mean lifetime
            ps.Rate = 50; ps.Lifetime = new(1f, 1f); ps.Speed = new(1f, 2f); ps.Size = new(0.2f, 0.35f);
            ps.StartColor = new Color(1f, 0.8f, 0.3f); ps.Blend = i % 2 == 0 ? ParticleBlend.Additive : ParticleBlend.Alpha;
            ps.ColorOverLifetime = new Gradient([(0f, Color.White), (1f, new Color(1f, 0.3f, 0.1f))], [(0f, 1f), (1f, 0f)]);
        }
        return (fans, characters);
    }
}
