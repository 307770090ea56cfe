using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hush.Engine;

/// <summary>
/// A capsule along local Y whose ray test is solved in closed form. Jitter2's default ray test
/// iterates on the support function; characters are capsules and vision rays pass many of them
/// every frame, where the iteration cost several times the rest of the cast.
/// </summary>
internal class RayCapsuleShape(float radius, float length) : CapsuleShape(radius, length)
{
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda) =>
        CapsuleRay.Cast(Radius, Length * 0.5f, origin, direction, out normal, out lambda);
}

internal static class CapsuleRay
{
    /// <summary>
    /// The first point where the ray origin + lambda * direction enters the capsule (segment from
    /// -halfLength to +halfLength on Y, radius r). An origin inside gives lambda 0 and a zero normal,
    /// as the iterative test does.
    /// </summary>
    public static bool Cast(float r, float halfLength, in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        float len = direction.Length();
        if (!(len > 1e-12f)) return false;
        var ro = new Vector3(origin.X, origin.Y, origin.Z);
        var rd = new Vector3(direction.X, direction.Y, direction.Z) / len;
        float r2 = r * r;

        var nearest = new Vector3(0, Math.Clamp(ro.Y, -halfLength, halfLength), 0);
        if (Vector3.DistanceSquared(ro, nearest) <= r2) return true;

        // The capsule is the union of a cylinder and two balls: from outside, the first entry into
        // the union is the earliest entry into any of them (a flat end is always behind a ball's surface).
        float best = float.PositiveInfinity;
        Vector3 bestNormal = default;

        // Distances to the closest approach are solved from the perpendicular offset, not from
        // b² - ac: far from the capsule that difference cancels away the digits the answer needs.
        float a = rd.X * rd.X + rd.Z * rd.Z;
        if (a > 1e-12f)
        {
            float tc = -(ro.X * rd.X + ro.Z * rd.Z) / a;
            float px = ro.X + tc * rd.X, pz = ro.Z + tc * rd.Z;
            float h = r2 - (px * px + pz * pz);
            if (h >= 0f)
            {
                float t = tc - MathF.Sqrt(h / a);
                float y = ro.Y + t * rd.Y;
                if (t >= 0f && y > -halfLength && y < halfLength)
                {
                    best = t;
                    var p = ro + t * rd;
                    bestNormal = new Vector3(p.X, 0, p.Z) / r;
                }
            }
        }
        Ball(new Vector3(0, -halfLength, 0), r, r2, ro, rd, ref best, ref bestNormal);
        Ball(new Vector3(0, halfLength, 0), r, r2, ro, rd, ref best, ref bestNormal);

        if (float.IsPositiveInfinity(best)) return false;
        normal = new JVector(bestNormal.X, bestNormal.Y, bestNormal.Z);
        lambda = best / len;
        return true;
    }

    static void Ball(Vector3 centre, float r, float r2, Vector3 ro, Vector3 rd, ref float best, ref Vector3 bestNormal)
    {
        var oc = ro - centre;
        float tc = -Vector3.Dot(oc, rd);
        float h = r2 - (oc + tc * rd).LengthSquared();
        if (h < 0f) return;
        float t = tc - MathF.Sqrt(h);
        if (t < 0f || t >= best) return;
        best = t;
        bestNormal = (ro + t * rd - centre) / r;
    }
}
