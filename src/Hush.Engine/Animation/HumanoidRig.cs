/*
 * Holds a humanoid as tables of bones and meshes, which Build turns into a tree of entities under
 * a given root. Bones are made first, then the meshes as children of their bones, then the socket
 * under the right hand. Positions are local to the parent, so moving one bone moves all below it.
 * The bone names match the HumanBone roles by which the returned Humanoid later finds its
 * transforms, so renaming one leaves that role without a bone.
 */
namespace Hush.Engine;

/// <summary>
/// Builds the standard 1.8-unit humanoid in code: the same bones, meshes and weapon socket as the
/// rig template Prefabs/Rigs/Humanoid.json, for tests and benchmarks that run without templates.
/// Feet at the root's origin, facing +z; every bone's rest rotation is the identity, so clip
/// rotations read as turns away from a straight stance with the arms hanging.
/// </summary>
public static class HumanoidRig
{
    /// <summary>The weapon socket's path below the rig root: in the right fist, +z out of the fist when the arm hangs.</summary>
    public const string WeaponSocketPath = "Hips/Spine/Chest/RightUpperArm/RightLowerArm/RightHand/WeaponSocket";
    /// <summary>
    /// Not computed from the tables, so change them together. The head bone sits at 0.95 + 0.1 +
    /// 0.2 + 0.2 + 0.08 = 1.53, its mesh is centred 0.13 higher at 1.66, and half its 0.28 height
    /// brings the top to 1.8.
    /// </summary>
    public const float Height = 1.8f;

    /// <summary>
    /// A null Parent puts the bone directly under the root. Position is relative to the parent: a
    /// foot rests at 0.95 - 0.05 - 0.41 - 0.41 = 0.08 above the ground.
    /// </summary>
    public readonly record struct RigBone(string Name, string? Parent, Vector3 Position);
    /// <summary>
    /// Bone must name an entry of Bones. Name may repeat, since Build never looks a mesh up by it.
    /// </summary>
    public readonly record struct RigMesh(string Bone, string Name, PrimitiveShape Shape, Vector3 Position, Vector3 Scale, Color Color);

    static readonly Color Skin = Color.Parse("#e2b48c"), Shirt = Color.Parse("#3f6fb5"), Pants = Color.Parse("#2e3442"),
        Shoes = Color.Parse("#1c1c20"), Hair = Color.Parse("#4a2f1f");

    /// <summary>Parents come before their children.</summary>
    public static readonly RigBone[] Bones =
    [
        new("Hips", null, new(0, 0.95f, 0)),
        new("Spine", "Hips", new(0, 0.1f, 0)),
        new("Chest", "Spine", new(0, 0.2f, 0)),
        new("Neck", "Chest", new(0, 0.2f, 0)),
        new("Head", "Neck", new(0, 0.08f, 0)),
        new("LeftUpperArm", "Chest", new(-0.21f, 0.17f, 0)),
        new("LeftLowerArm", "LeftUpperArm", new(0, -0.27f, 0)),
        new("LeftHand", "LeftLowerArm", new(0, -0.25f, 0)),
        new("RightUpperArm", "Chest", new(0.21f, 0.17f, 0)),
        new("RightLowerArm", "RightUpperArm", new(0, -0.27f, 0)),
        new("RightHand", "RightLowerArm", new(0, -0.25f, 0)),
        new("LeftUpperLeg", "Hips", new(-0.1f, -0.05f, 0)),
        new("LeftLowerLeg", "LeftUpperLeg", new(0, -0.41f, 0)),
        new("LeftFoot", "LeftLowerLeg", new(0, -0.41f, 0)),
        new("RightUpperLeg", "Hips", new(0.1f, -0.05f, 0)),
        new("RightLowerLeg", "RightUpperLeg", new(0, -0.41f, 0)),
        new("RightFoot", "RightLowerLeg", new(0, -0.41f, 0)),
    ];

    /// <summary>
    /// Arm meshes are centred halfway to the next joint (-0.135 is half of -0.27), so each limb
    /// turns about its upper end and not its middle.
    /// </summary>
    public static readonly RigMesh[] Meshes =
    [
        new("Hips", "Mesh", PrimitiveShape.Box, new(0, 0, 0), new(0.32f, 0.16f, 0.2f), Pants),
        new("Spine", "Mesh", PrimitiveShape.Box, new(0, 0.1f, 0), new(0.3f, 0.22f, 0.18f), Shirt),
        new("Chest", "Mesh", PrimitiveShape.Box, new(0, 0.11f, 0), new(0.4f, 0.26f, 0.22f), Shirt),
        new("Neck", "Mesh", PrimitiveShape.Cylinder, new(0, 0.04f, 0), new(0.1f, 0.05f, 0.1f), Skin),
        new("Head", "Mesh", PrimitiveShape.Sphere, new(0, 0.13f, 0), new(0.26f, 0.28f, 0.26f), Skin),
        new("Head", "Hair", PrimitiveShape.Sphere, new(0, 0.19f, -0.015f), new(0.27f, 0.16f, 0.27f), Hair),
        new("Head", "Nose", PrimitiveShape.Box, new(0, 0.12f, 0.13f), new(0.05f, 0.05f, 0.05f), Skin),
        new("LeftUpperArm", "Mesh", PrimitiveShape.Capsule, new(0, -0.135f, 0), new(0.11f, 0.14f, 0.11f), Shirt),
        new("LeftLowerArm", "Mesh", PrimitiveShape.Capsule, new(0, -0.125f, 0), new(0.09f, 0.13f, 0.09f), Skin),
        new("LeftHand", "Mesh", PrimitiveShape.Sphere, new(0, -0.05f, 0), new(0.1f, 0.11f, 0.1f), Skin),
        new("RightUpperArm", "Mesh", PrimitiveShape.Capsule, new(0, -0.135f, 0), new(0.11f, 0.14f, 0.11f), Shirt),
        new("RightLowerArm", "Mesh", PrimitiveShape.Capsule, new(0, -0.125f, 0), new(0.09f, 0.13f, 0.09f), Skin),
        new("RightHand", "Mesh", PrimitiveShape.Sphere, new(0, -0.05f, 0), new(0.1f, 0.11f, 0.1f), Skin),
        new("LeftUpperLeg", "Mesh", PrimitiveShape.Capsule, new(0, -0.205f, 0), new(0.15f, 0.21f, 0.15f), Pants),
        new("LeftLowerLeg", "Mesh", PrimitiveShape.Capsule, new(0, -0.2f, 0), new(0.12f, 0.2f, 0.12f), Pants),
        new("LeftFoot", "Mesh", PrimitiveShape.Box, new(0, -0.04f, 0.05f), new(0.11f, 0.08f, 0.25f), Shoes),
        new("RightUpperLeg", "Mesh", PrimitiveShape.Capsule, new(0, -0.205f, 0), new(0.15f, 0.21f, 0.15f), Pants),
        new("RightLowerLeg", "Mesh", PrimitiveShape.Capsule, new(0, -0.2f, 0), new(0.12f, 0.2f, 0.12f), Pants),
        new("RightFoot", "Mesh", PrimitiveShape.Box, new(0, -0.04f, 0.05f), new(0.11f, 0.08f, 0.25f), Shoes),
    ];

    /// <summary>
    /// Has no HumanBone role, so its name and parent must stay in step with WeaponSocketPath, which
    /// leads to it.
    /// </summary>
    public static readonly RigBone Socket = new("WeaponSocket", "RightHand", new(0, -0.07f, 0.02f));

    /// <summary>Builds the rig under root (root becomes the rig's origin) and returns its Humanoid.</summary>
    public static Humanoid Build(Entity root)
    {
        var byName = new Dictionary<string, Entity>(StringComparer.Ordinal);
        foreach (var b in Bones)
        {
            // Throws KeyNotFoundException when a bone is listed ahead of its parent.
            var parent = b.Parent == null ? root : byName[b.Parent];
            var e = new Entity(root.World, b.Name, parent);
            e.Transform.LocalPosition = b.Position;
            byName[b.Name] = e;
        }
        foreach (var m in Meshes)
        {
            // A separate entity below the bone, so the mesh's scale does not stretch the child
            // bones.
            var e = new Entity(root.World, m.Name, byName[m.Bone]);
            e.Transform.LocalPosition = m.Position;
            e.Transform.LocalScale = m.Scale;
            var r = e.AddComponent<MeshRenderer>();
            r.Primitive = m.Shape;
            r.Color = m.Color;
        }
        new Entity(root.World, Socket.Name, byName[Socket.Parent!]).Transform.LocalPosition = Socket.Position;
        // A Humanoid already on root is reused; if it has bound its roles before, it keeps those
        // transforms until Rebind is called.
        return root.GetComponent<Humanoid>() ?? root.AddComponent<Humanoid>();
    }
}
