/// <summary>
/// Puts a ragdoll on the humanoid rig below the enemy: a rigid body, a capsule and (except on the
/// first bone) a joint to the bone's parent body, per entry of the bone table. The enemy builds it
/// at its creation, before it collects its bodies; while the enemy lives they are kinematic with
/// their colliders off.
/// </summary>
public sealed class EnemyRagdoll : Behaviour
{
    /// <summary>One ragdoll bone: its capsule in the bone's frame, its mass and the joint's limits.</summary>
    public struct Bone
    {
        public HumanBone Role;
        public float Mass;
        public float Radius;
        public float Height;
        public int Direction;
        public Vector3 Center;
        public Vector3 Axis;
        public float Swing;
        public float Twist;
    }

    static Bone B(HumanBone role, float mass, float radius, float height, int direction, Vector3 center, Vector3 axis, float swing, float twist) =>
        new() { Role = role, Mass = mass, Radius = radius, Height = height, Direction = direction, Center = center, Axis = axis, Swing = swing, Twist = twist };

    // About 73 kg over ten bones; the spine's capsule covers the chest, the lower limbs cover hands and feet.
    public Bone[] Bones =
    [
        B(HumanBone.Hips, 12, 0.14f, 0.4f, 0, Vector3.Zero, Vector3.UnitY, 30, 20),
        B(HumanBone.Spine, 22, 0.16f, 0.6f, 1, new Vector3(0, 0.28f, 0), Vector3.UnitY, 25, 25),
        B(HumanBone.Head, 5, 0.12f, 0.26f, 1, new Vector3(0, 0.12f, 0), Vector3.UnitY, 40, 45),
        B(HumanBone.LeftUpperArm, 2.5f, 0.06f, 0.32f, 1, new Vector3(0, -0.13f, 0), -Vector3.UnitY, 80, 45),
        B(HumanBone.LeftLowerArm, 1.8f, 0.05f, 0.4f, 1, new Vector3(0, -0.2f, 0), -Vector3.UnitY, 70, 5),
        B(HumanBone.RightUpperArm, 2.5f, 0.06f, 0.32f, 1, new Vector3(0, -0.13f, 0), -Vector3.UnitY, 80, 45),
        B(HumanBone.RightLowerArm, 1.8f, 0.05f, 0.4f, 1, new Vector3(0, -0.2f, 0), -Vector3.UnitY, 70, 5),
        B(HumanBone.LeftUpperLeg, 8, 0.08f, 0.46f, 1, new Vector3(0, -0.2f, 0), -Vector3.UnitY, 70, 30),
        B(HumanBone.LeftLowerLeg, 4.5f, 0.065f, 0.5f, 1, new Vector3(0, -0.22f, 0), -Vector3.UnitY, 60, 5),
        B(HumanBone.RightUpperLeg, 8, 0.08f, 0.46f, 1, new Vector3(0, -0.2f, 0), -Vector3.UnitY, 70, 30),
        B(HumanBone.RightLowerLeg, 4.5f, 0.065f, 0.5f, 1, new Vector3(0, -0.22f, 0), -Vector3.UnitY, 60, 5),
    ];

    bool _built;

    /// <summary>Adds the bodies once; a bone the rig lacks, or one that already has a body, is skipped.</summary>
    public void Build()
    {
        if (_built) return;
        _built = true;
        var humanoid = Entity.GetComponentInChildren<Humanoid>();
        if (humanoid == null) return;
        for (int i = 0; i < Bones.Length; i++)
        {
            var bone = Bones[i];
            var t = humanoid.GetBone(bone.Role);
            if (t == null || t.Entity.GetComponent<Rigidbody>() != null) continue;
            var body = t.Entity.AddComponent<Rigidbody>();
            body.Mass = bone.Mass;
            body.IsKinematic = true;
            var capsule = t.Entity.AddComponent<CapsuleCollider>();
            (capsule.Radius, capsule.Height, capsule.Direction, capsule.Center, capsule.Enabled) =
                (bone.Radius, bone.Height, bone.Direction, bone.Center, false);
            if (i == 0) continue;
            var joint = t.Entity.AddComponent<Joint>();
            (joint.Axis, joint.SwingLimit, joint.TwistMin, joint.TwistMax) = (bone.Axis, bone.Swing, -bone.Twist, bone.Twist);
        }
    }
}
