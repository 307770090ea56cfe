/*
 * Checks two kinds of path: VertexPath, which turns its local points into world positions, and
 * Spline, which passes a smooth curve through its nodes. A spline's parameter counts nodes, so 1.5
 * lies halfway between nodes 1 and 2. Positions that come out of floating-point arithmetic are
 * compared through Vec3, which allows a small distance.
 */
namespace Hush.Engine.Tests.Services;

public class PathTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The entity is given no world, so this relies on the _host field having been created first.
    /// </summary>
    static Spline SplineOf(params Vector3[] nodes)
    {
        var s = new Entity("Wick").AddComponent<Spline>();
        s.Nodes = nodes;
        return s;
    }

    [Fact]
    public void Vertex_path_points_are_read_in_world_space()
    {
        var e = new Entity("Route");
        e.Transform.Position = new Vector3(10, 0, 0);
        e.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        e.Transform.LocalScale = new Vector3(2);
        var path = e.AddComponent<VertexPath>();
        path.Points = [Vector3.Zero, new Vector3(0, 0, 1), new Vector3(1, 0.5f, 0)];

        Assert.Equal(3, path.NumPoints);
        Assert.Equal(new Vector3(10, 0, 0), path.GetPoint(0));
        // Scale, then turn, then move: (0, 0, 1) doubles to (0, 0, 2), the quarter turn about Y
        // carries it to (2, 0, 0), and the position adds 10. In the same way (1, 0.5, 0) ends at
        // (10, 1, -2).
        Assert.Equal(new Vector3(12, 0, 0), path.GetPoint(1), new Vec3(1e-5f));
        Assert.Equal(new Vector3(10, 1, -2), path.GetPoint(2), new Vec3(1e-5f));
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => path.GetPoint(3));
        Assert.Contains("path 'Route' has 3 points", ex.Message);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 1)]
    [InlineData(2f, 2)]
    [InlineData(3f, 3)]
    [InlineData(-1f, 0)]
    [InlineData(7.5f, 3)]
    public void Spline_samples_at_whole_parameters_are_the_nodes_and_the_ends_clamp(float t, int node)
    {
        // Four nodes give parameters from 0 to 3, so -1 falls back to node 0 and 7.5 to node 3.
        var nodes = new[] { Vector3.Zero, new Vector3(1, 0, 2), new Vector3(4, 0, 2.5f), new Vector3(4, 1, 6) };
        Assert.Equal(nodes[node], SplineOf(nodes).Sample(t), new Vec3(1e-5f));
    }

    [Fact]
    public void Between_nodes_the_curve_is_smooth_and_evenly_spaced_straight_nodes_give_a_straight_line()
    {
        var straight = SplineOf(Vector3.Zero, new Vector3(1, 0, 0), new Vector3(2, 0, 0));
        Assert.Equal(new Vector3(0.5f, 0, 0), straight.Sample(0.5f), new Vec3(1e-5f));
        Assert.Equal(new Vector3(1.25f, 0, 0), straight.Sample(1.25f), new Vec3(1e-5f));

        var bend = SplineOf(Vector3.Zero, new Vector3(2, 0, 0), new Vector3(2, 0, 2), new Vector3(4, 0, 2));
        // The direction just before node 1 matches the direction just after it.
        const float h = 1e-3f;
        var before = Vector3.Normalize(bend.Sample(1f) - bend.Sample(1f - h));
        var after = Vector3.Normalize(bend.Sample(1f + h) - bend.Sample(1f));
        Assert.True(Vector3.Dot(before, after) > 0.999f, $"kink: {before} vs {after}");
        // Leaving node 1 along the line from node 0, the curve swings past the chord and back (an S).
        Assert.True(bend.Sample(1.25f).X > 2.05f, $"{bend.Sample(1.25f)}");
        Assert.True(bend.Sample(1.75f).X < 1.95f, $"{bend.Sample(1.75f)}");
        // These nodes are symmetric about (2, 0, 1), as opposite ones add up to (4, 0, 2), so the
        // middle of the curve must pass through that point.
        Assert.Equal(new Vector3(2, 0, 1), bend.Sample(1.5f), new Vec3(1e-5f));
    }

    [Fact]
    public void Splines_with_no_node_or_one_node_sample_safely()
    {
        Assert.Equal(Vector3.Zero, SplineOf().Sample(0));
        Assert.Equal(new Vector3(1, 2, 3), SplineOf(new Vector3(1, 2, 3)).Sample(0));
        Assert.Equal(new Vector3(1, 2, 3), SplineOf(new Vector3(1, 2, 3)).Sample(float.NaN));
        // Two nodes at the same place make a span of zero length, where a division by the spacing
        // would give NaN or infinity.
        var twin = SplineOf(new Vector3(1, 0, 0), new Vector3(1, 0, 0), new Vector3(3, 0, 0));
        Assert.True(float.IsFinite(twin.Sample(0.5f).X) && float.IsFinite(twin.Sample(1.5f).X));
    }
}

/// <summary>
/// The tolerance bounds the straight-line distance between two vectors, not the difference in each
/// component.
/// </summary>
sealed class Vec3(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Equal items must have equal hashes, and nearness within a tolerance cannot be hashed, so all
    /// vectors share one value.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
