namespace Hush.Bench.Profiling;

/// <summary>
/// Engine-level stand-ins for a level's enemies: the humanoid rig on the enemy controller, an
/// agent wandering seeded points, a capsule, an outline, and a 60° fan of 31 rays cast every frame
/// into a vertex-coloured mesh rebuilt in place.
/// </summary>
static class StressCrowd
{
    /// <summary>Entities one stand-in adds: its root, the rig's bones, meshes and socket, and the fan.</summary>
    public static readonly int EntitiesEach = 1 + HumanoidRig.Bones.Length + HumanoidRig.Meshes.Length + 1 + 1;

    public static List<Entity> Add(World world, Entity level, int count)
    {
        var controller = world.Assets.Load<AnimatorController>("Animations/Enemy")
                         ?? throw new InvalidOperationException("Animations/Enemy is missing from the bench's Assets folder");
        var random = new Random(12);
        var crowd = new List<Entity>(count);
        for (int i = 0; i < count; i++)
        {
            var root = new Entity(world, "Stress " + i, level) { Layer = Physics.NameToLayer("Enemy") };
            root.Transform.Position = Point(random);
            root.Transform.EulerAngles = new Vector3(0, 360f * random.NextSingle(), 0);
            HumanoidRig.Build(root);
            var animator = root.AddComponent<Animator>();
            animator.Controller = controller;
            animator.SetFloat("MoveState", 0.5f);
            animator.Play("Movement", 0, i % 8 * 0.1f);
            var agent = root.AddComponent<NavAgent>();
            agent.Speed = 1.2f;
            agent.Radius = 0.3f;
            var capsule = root.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.3f;
            capsule.Height = 1.8f;
            capsule.Center = new Vector3(0, 0.9f, 0);
            root.AddComponent<Outline>().Mode = OutlineMode.HiddenOnly;
            var wanderer = root.AddComponent<Wanderer>();
            wanderer.ArriveWithin = 0.1f;
            wanderer.Points = new Vector3[32];
            for (int k = 0; k < wanderer.Points.Length; k++) wanderer.Points[k] = Point(random);

            var fan = new Entity(world, "Fan", root);
            fan.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
            var renderer = fan.AddComponent<MeshRenderer>();
            // No built-in shape: RayFan.OnStart finds this renderer on its own entity and gives it
            // the mesh, so the renderer must be there by then.
            renderer.Primitive = PrimitiveShape.None;
            renderer.Material = new Material { Lit = false, VertexColors = true, Transparent = true, SortOrder = 1, DoubleSided = true };
            fan.AddComponent<RayFan>();
            crowd.Add(root);
        }
        return crowd;
    }

    // inside the shipped levels' walls (14 x 20 m)
    static Vector3 Point(Random random) => new(-6f + 12f * random.NextSingle(), 0, -9f + 18f * random.NextSingle());

    /// <summary>Rays across a 60° arc from knee height; the mesh's far edge stops at what they hit.</summary>
    sealed class RayFan : Behaviour
    {
        const int Rays = 31;
        const float Angle = 60f, Range = 5f;
        static readonly Color Near = new(1f, 0.9f, 0.3f, 0.45f), Far = new(1f, 0.9f, 0.3f, 0.1f);
        /// <summary>
        /// One apex plus 31 ray ends make 32 vertices, and the 30 gaps between rays make 90
        /// indices. The arrays are allocated once and overwritten in place.
        /// </summary>
        readonly Mesh _mesh = new()
        {
            Vertices = new Vector3[Rays + 1], Colors = new Color[Rays + 1], Normals = new Vector3[Rays + 1],
            Triangles = new int[(Rays - 1) * 3], VertexCount = Rays + 1, IndexCount = (Rays - 1) * 3,
        };

        /// <summary>
        /// Writes what no later frame changes: normals, triangles and the apex colour. Vertex 0 is
        /// never assigned and stays at the fan's origin.
        /// </summary>
        public override void OnStart()
        {
            for (int i = 0; i <= Rays; i++) _mesh.Normals[i] = Vector3.UnitY;
            for (int r = 1; r < Rays; r++)
            {
                // Ray r ends at vertex r + 1, so the first triangle is 0, 2, 1, between rays 0 and
                // 1.
                _mesh.Triangles[3 * (r - 1)] = 0;
                _mesh.Triangles[3 * (r - 1) + 1] = r + 1;
                _mesh.Triangles[3 * (r - 1) + 2] = r;
            }
            _mesh.Colors[0] = Near;
            GetComponent<MeshRenderer>()!.Mesh = _mesh;
            _mesh.MarkChanged(true);
        }

        public override void OnLateFrame()
        {
            // Casts start 0.5 above the fan, while the mesh itself stays flat at the fan's own
            // height.
            var origin = Transform.Position + new Vector3(0, 0.5f, 0);
            var rotation = Transform.Rotation;
            for (int r = 0; r < Rays; r++)
            {
                // Spreads the rays evenly from -30° to +30° in steps of 2°; ray 15 points straight
                // ahead.
                float a = (-Angle / 2 + Angle * r / (Rays - 1)) * MathX.Deg2Rad;
                var local = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                var dir = Vector3.Transform(local, rotation);
                float length = Physics.RayCast(origin, dir, Range, Physics.DefaultRaycastMask, out var hit) ? hit.Distance : Range;
                // Uses the unrotated direction because vertices are in the fan's own space; dir
                // would apply the rotation twice.
                _mesh.Vertices[r + 1] = local * length;
                // Fades with distance: a hit at 2.5 of 5 gives an alpha of 0.275, halfway from
                // 0.45 to 0.1.
                _mesh.Colors[r + 1] = Color.Lerp(Near, Far, length / Range);
            }
            // Has to follow the loop, since the bounds come from the vertices just written.
            _mesh.RecalculateBounds();
            _mesh.MarkChanged(MeshChannels.Positions | MeshChannels.Colors);
        }
    }
}
