/*
 * Tests jointed bodies, first on a plain chain of capsules and then on a humanoid skeleton.
 * Helpers build parented entities, each with a rigidbody and a capsule, and a joint on every bone
 * but the first. The tests then step the scene and check that joints hold, limits are kept and
 * nothing sinks into the floor. Living ragdolls have kinematic bones with their colliders off and
 * no simulated bodies; making the bones dynamic and enabling the colliders before a step brings
 * bodies and joints into being.
 */
namespace Hush.Engine.Tests.PhysicsLayer;

public class RagdollTests : IDisposable
{
    readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>Three capsule links in a row along x, each hanging off the end of the one before it.</summary>
    List<Rigidbody> Chain(Vector3 start, int links = 3, float length = 0.6f)
    {
        var bodies = new List<Rigidbody>();
        Entity? parent = null;
        for (int i = 0; i < links; i++)
        {
            var e = new Entity("Link" + i, parent);
            if (parent == null) e.Transform.Position = start;
            else e.Transform.LocalPosition = new Vector3(length, 0, 0);
            var rb = e.AddComponent<Rigidbody>();
            rb.Mass = 3f;
            var c = e.AddComponent<CapsuleCollider>();
            c.Direction = 0;
            c.Radius = 0.08f;
            c.Height = length;
            // Shifts the capsule by half its length so the link's origin lies at one end. The next
            // link is placed at local x = length, which is this one's other end, and the two meet
            // at the joint.
            c.Center = new Vector3(length / 2, 0, 0);
            if (parent != null)
            {
                // The first link has no parent body to hang from, so it gets no joint.
                var j = e.AddComponent<Joint>();
                j.Axis = Vector3.UnitX;
                // Limits are in degrees.
                j.SwingLimit = 60f;
                j.TwistMin = -20f;
                j.TwistMax = 20f;
            }
            bodies.Add(rb);
            parent = e;
        }
        return bodies;
    }

    [Fact]
    public void A_chain_of_capsules_falls_comes_to_rest_above_the_floor_and_stays_joined()
    {
        _scene.Floor();
        var chain = Chain(new Vector3(-0.9f, 1.5f, 0));
        // Give it a twist so it lands untidily.
        chain[0].AddImpulseAtPoint(new Vector3(0, 0, 2f), chain[0].Transform.Position);

        // 400 frames of 0.02 s give the chain 8 seconds to settle.
        _scene.Step(400);

        foreach (var rb in chain)
        {
            var c = rb.GetComponent<CapsuleCollider>()!;
            Assert.True(c.TryGetBounds(out var min, out _));
            Assert.True(min.Y > -0.02f, $"{rb.Name} sank to {min.Y}");
            Assert.True(rb.Velocity.Length() < 0.05f, $"{rb.Name} still moves at {rb.Velocity.Length()}");
        }
        for (int i = 1; i < chain.Count; i++)
        {
            // The 0.6 repeats the default length of Chain; change both together or the gap
            // measured here is meaningless.
            var parentEnd = chain[i - 1].Transform.TransformPoint(new Vector3(0.6f, 0, 0));
            var childStart = chain[i].Transform.Position;
            Assert.True(Vector3.Distance(parentEnd, childStart) < 0.03f, $"joint {i} opened by {Vector3.Distance(parentEnd, childStart)}");
        }
    }

    [Fact]
    public void A_swing_limit_holds_a_link_that_would_hang_straight_down()
    {
        // The first link is pinned (kinematic); the second would fall to hang at 90 degrees.
        var chain = Chain(new Vector3(0, 3, 0), links: 2);
        chain[0].IsKinematic = true;
        // Replaces the chain's usual 60 degrees before the first step runs.
        chain[1].GetComponent<Joint>()!.SwingLimit = 30f;

        _scene.Step(250);

        var dir = Vector3.Normalize(chain[1].Transform.TransformDirection(Vector3.UnitX));
        // The pinned parent keeps pointing along world x, so the angle to that axis is the swing
        // itself. The accepted range surrounds the limit of 30 and excludes both the former 60 and
        // a free hang at 90.
        float swing = MathX.Angle(dir, Vector3.UnitX);
        Assert.InRange(swing, 25f, 36f);
    }

    [Fact]
    public void Joints_link_only_once_a_body_is_dynamic_and_bones_of_one_ragdoll_do_not_collide()
    {
        var chain = Chain(new Vector3(0, 1, 0));
        foreach (var rb in chain)
        {
            rb.IsKinematic = true;
            rb.GetComponent<CapsuleCollider>()!.Enabled = false;
        }
        _scene.Step(2);
        // A kinematic bone with its collider off has no body in the simulation, which leaves the
        // joint nothing to link.
        Assert.All(chain, rb => Assert.Null(rb._body));
        Assert.False(chain[1].GetComponent<Joint>()!.IsLinked);

        foreach (var rb in chain)
        {
            rb.IsKinematic = false;
            rb.GetComponent<CapsuleCollider>()!.Enabled = true;
        }
        _scene.Step();

        Assert.True(chain[1].GetComponent<Joint>()!.IsLinked);
        // Links 0 and 2 share no joint, so equal groups show that the grouping covers the whole
        // chain and not just neighbours.
        var a = chain[0].GetComponent<CapsuleCollider>()!._info!;
        var b = chain[2].GetComponent<CapsuleCollider>()!._info!;
        Assert.Equal(a.Group, b.Group);
        // Two colliders that both had group 0 would pass the equality above, so that case is ruled
        // out here.
        Assert.NotEqual(0, a.Group);
    }

    /// <summary>A 1.8 m, 73 kg humanoid of capsules, alive: bones kinematic, colliders off.</summary>
    static List<Rigidbody> Humanoid(Entity root)
    {
        var bones = new List<Rigidbody>();
        // Creates one bone with its pivot at a world position. The joint depends on the list being
        // non-empty, so the root bone must be created first, and a bone is added to the list only
        // after that check.
        Entity Bone(string name, Entity parent, Vector3 at, float kg, float radius, float height, int direction, Vector3 centre, Vector3 axis, float swing, float twist)
        {
            var e = new Entity(name, parent);
            e.Transform.Position = at;
            var rb = e.AddComponent<Rigidbody>();
            rb.Mass = kg;
            rb.IsKinematic = true;
            var c = e.AddComponent<CapsuleCollider>();
            (c.Radius, c.Height, c.Direction, c.Center, c.Enabled) = (radius, height, direction, centre, false);
            if (bones.Count > 0)
            {
                var j = e.AddComponent<Joint>();
                (j.Axis, j.SwingLimit, j.TwistMin, j.TwistMax) = (axis, swing, -twist, twist);
            }
            bones.Add(rb);
            return e;
        }
        var hips = Bone("Hips", root, new Vector3(0, 0.95f, 0), 12, 0.14f, 0.4f, 0, Vector3.Zero, Vector3.UnitY, 30, 20);
        // The capsule's middle is at 1.05 + 0.28 = 1.33 and it is 0.6 high, so it spans 1.03 to
        // 1.63, where the head's pivot sits.
        var chest = Bone("Chest", hips, new Vector3(0, 1.05f, 0), 22, 0.16f, 0.6f, 1, new Vector3(0, 0.28f, 0), Vector3.UnitY, 25, 25);
        Bone("Head", chest, new Vector3(0, 1.63f, 0), 5, 0.11f, 0.22f, 1, new Vector3(0, 0.11f, 0), Vector3.UnitY, 40, 45);
        // Mirrors the limbs by the sign of x. Both sides weigh 16.8 kg, which with the 39 kg of
        // hips, chest and head gives 72.6.
        foreach (float side in new[] { -1f, 1f })
        {
            // Limbs hang below their pivots, so both the capsule centre and the joint axis point
            // down: this one reaches from 0.95 to 0.49, close to the lower leg's pivot at 0.495.
            var upperLeg = Bone("UpperLeg", hips, new Vector3(0.1f * side, 0.95f, 0), 8, 0.08f, 0.46f, 1, new Vector3(0, -0.23f, 0), -Vector3.UnitY, 70, 30);
            Bone("LowerLeg", upperLeg, new Vector3(0.1f * side, 0.495f, 0), 4.5f, 0.065f, 0.45f, 1, new Vector3(0, -0.225f, 0), -Vector3.UnitY, 60, 5);
            var upperArm = Bone("UpperArm", chest, new Vector3(0.22f * side, 1.58f, 0), 2.5f, 0.06f, 0.32f, 1, new Vector3(0.02f * side, -0.13f, 0), -Vector3.UnitY, 80, 45);
            Bone("LowerArm", upperArm, new Vector3(0.24f * side, 1.29f, 0), 1.8f, 0.05f, 0.3f, 1, new Vector3(0, -0.16f, 0), -Vector3.UnitY, 70, 5);
        }
        return bones;
    }

    [Fact]
    public void A_humanoid_costs_nothing_while_alive_and_falls_as_a_dead_body_to_rest_on_the_floor()
    {
        _scene.Floor();
        var enemy = new Entity("Enemy");
        var bones = Humanoid(enemy);
        _scene.Step(5);
        Assert.All(bones, b => Assert.Null(b._body));
        // Each joint's pivot (the bone's origin) as seen from its parent bone in the bind pose.
        var pivots = bones.Skip(1).Select(b => (b, parent: b.Transform.Parent!.Entity.GetComponentInParent<Rigidbody>()!))
            .Select(p => (p.b, p.parent, local: p.parent.Transform.InverseTransformPoint(p.b.Transform.Position))).ToList();

        // What a death does: bones dynamic, colliders on, a push on the body, everything to the dead-body layer.
        foreach (var b in bones)
        {
            b.IsKinematic = false;
            b.GetComponent<CapsuleCollider>()!.Enabled = true;
            b.Entity.Layer = PhysicsScene.DeadBody;
        }
        // The hips are 1.25 from the centre, so linear falloff leaves 15 * (1 - 1.25 / 15) =
        // 13.75, directed (0, -0.6, 0.8): about 11 along +z and 8 downwards. That is why the hips
        // should end up at a positive z.
        bones[0].AddExplosionImpulse(15f, new Vector3(0, 1.7f, -1f), 15f, 0f);
        _scene.Step(250);

        foreach (var b in bones)
        {
            Assert.True(b.IsSleeping, $"{b.Name} still moves");
            Assert.True(b.GetComponent<CapsuleCollider>()!.TryGetBounds(out var min, out var max));
            Assert.True(min.Y > -0.03f, $"{b.Name} sank to {min.Y}");
            // Upright, the head reaches 1.63 + 0.22 = 1.85, so a top below 0.6 for each bone means
            // the figure has fallen over.
            Assert.True(max.Y < 0.6f, $"{b.Name} is not lying down ({max.Y})");
        }
        foreach (var (bone, parent, local) in pivots)
        {
            // Carries the stored pivot along with the parent's present pose and measures how far
            // the bone's origin has strayed from it.
            float gap = Vector3.Distance(parent.Transform.TransformPoint(local), bone.Transform.Position);
            Assert.True(gap < 0.03f, $"{bone.Name}'s joint opened by {gap}");
        }
        Assert.True(bones[0].Transform.Position.Z > 0.3f, "pushed away from the blow");
    }
}
