using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hush.Engine.Tests.PhysicsLayer;

/// <summary>The closed-form capsule ray test against Jitter2's iterative one, which it replaces.</summary>
public class CapsuleRayTests
{
    [Theory]
    [InlineData(0.3f, 1.2f)]   // a character's capsule: radius 0.3, 1.8 high
    [InlineData(0.5f, 0f)]     // no cylinder part: a ball
    [InlineData(0.05f, 3f)]    // a thin pole
    public void Agrees_with_the_iterative_test_on_seeded_rays(float radius, float length)
    {
        var reference = new CapsuleShape(radius, length);
        var fast = new RayCapsuleShape(radius, length);
        var random = new Random(7);
        int hits = 0, inside = 0;
        for (int i = 0; i < 4000; i++)
        {
            // origins in and around the capsule, aimed near it, with unnormalised directions
            var origin = new JVector(Spread(random, 2f), Spread(random, length + 2f), Spread(random, 2f));
            if (random.Next(10) == 0) origin = new JVector(Spread(random, radius * 0.5f), Spread(random, length * 0.5f), Spread(random, radius * 0.5f));
            var target = new JVector(Spread(random, radius * 1.5f), Spread(random, length * 0.5f + radius * 1.5f), Spread(random, radius * 1.5f));
            var dir = (target - origin) * (0.5f + 2f * random.NextSingle());
            if (random.Next(8) == 0) dir = new JVector(0, random.Next(2) == 0 ? 1 : -1, 0);   // along the axis

            bool expected = reference.LocalRayCast(origin, dir, out _, out float expectedLambda);
            bool actual = fast.LocalRayCast(origin, dir, out var normal, out float lambda);
            float grazing = GrazeMargin(radius, length, origin, dir);
            if (grazing < 1e-2f) continue;   // near-tangent rays: Jitter2 answers within about a centimetre only
            Assert.True(expected == actual, $"ray {i} from {origin} along {dir}: hit {actual}, Jitter2 says {expected}");
            if (!expected) continue;
            hits++;
            if (expectedLambda == 0f) inside++;
            float scale = dir.Length();
            Assert.True(MathF.Abs(expectedLambda - lambda) * scale < 2e-3f, $"ray {i}: distance {lambda * scale}, Jitter2 {expectedLambda * scale}");
            if (expectedLambda == 0f) { Assert.Equal(0f, lambda); continue; }
            // Jitter2's normal is only as good as its iteration (a few degrees off); the exact one is checked on the geometry
            var p = (Vector3)origin + (Vector3)dir * lambda;
            var axis = new Vector3(0, Math.Clamp(p.Y, -length / 2, length / 2), 0);
            Assert.True(MathF.Abs(Vector3.Distance(p, axis) - radius) < 1e-4f, $"ray {i}: hit point {p} is off the surface");
            Assert.True(Vector3.Distance((p - axis) / radius, (Vector3)normal) < 1e-3f, $"ray {i}: normal {normal}, expected {(p - axis) / radius}");
        }
        Assert.True(hits > 500 && inside > 10, $"the sample should hold hits from outside and inside ({hits}, {inside})");
    }

    static float Spread(Random random, float half) => (2f * random.NextSingle() - 1f) * half;

    /// <summary>How far the ray's nearest pass to the capsule's axis is from its radius (0 when the ray is tangent).</summary>
    static float GrazeMargin(float radius, float length, JVector origin, JVector dir)
    {
        var o = (Vector3)origin;
        var d = Vector3.Normalize((Vector3)dir);
        float nearest = float.MaxValue;
        for (int k = 0; k <= 2500; k++)
        {
            var p = o + d * (k * 0.004f);
            var axis = new Vector3(0, Math.Clamp(p.Y, -length / 2, length / 2), 0);
            nearest = MathF.Min(nearest, Vector3.Distance(p, axis));
        }
        return MathF.Abs(nearest - radius);
    }
}
