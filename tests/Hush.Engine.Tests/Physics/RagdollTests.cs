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
            c.Center = new Vector3(length / 2, 0, 0);
            if (parent != null)
            {
                var j = e.AddComponent<Joint>();
                j.Axis = Vector3.UnitX;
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
        chain[1].GetComponent<Joint>()!.SwingLimit = 30f;

        _scene.Step(250);

        var dir = Vector3.Normalize(chain[1].Transform.TransformDirection(Vector3.UnitX));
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
        Assert.All(chain, rb => Assert.Null(rb._body));
        Assert.False(chain[1].GetComponent<Joint>()!.IsLinked);

        foreach (var rb in chain)
        {
            rb.IsKinematic = false;
            rb.GetComponent<CapsuleCollider>()!.Enabled = true;
        }
        _scene.Step();

        Assert.True(chain[1].GetComponent<Joint>()!.IsLinked);
        var a = chain[0].GetComponent<CapsuleCollider>()!._info!;
        var b = chain[2].GetComponent<CapsuleCollider>()!._info!;
        Assert.Equal(a.Group, b.Group);
        Assert.NotEqual(0, a.Group);
    }
}
