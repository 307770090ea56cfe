using System.Numerics;
using Hush.Desktop.Rendering;

namespace Hush.Desktop.Tests;

/// <summary>Which hull triangles the rim pass may leave out: only those that plainly face the eye.</summary>
public class RimFacingTests
{
    // a counter-clockwise triangle in the z = 0 plane: its front faces +z
    static readonly Vector3 A = new(0, 0, 0), B = new(1, 0, 0), C = new(0, 1, 0);

    [Theory]
    [InlineData(0.3f, 0.3f, 5f, true)]     // straight in front
    [InlineData(0.3f, 0.3f, -5f, false)]   // behind: a back face, which the rim pass draws
    [InlineData(20f, 0.3f, 1f, false)]     // nearly edge-on: kept, pushing the hull out may turn it round
    [InlineData(3f, 0.3f, 1f, true)]       // about 18° off the plane
    [InlineData(0.3f, 0.3f, 0f, false)]    // exactly edge-on
    public void Only_triangles_clearly_facing_the_eye_are_left_out(float x, float y, float z, bool left)
    {
        Assert.Equal(left, VertexBatch.PlainlyFacing(A, B, C, new Vector3(x, y, z)));
    }

    [Fact]
    public void A_degenerate_triangle_is_never_left_out()
    {
        Assert.False(VertexBatch.PlainlyFacing(A, B, B, new Vector3(0, 0, 5)));
    }
}
