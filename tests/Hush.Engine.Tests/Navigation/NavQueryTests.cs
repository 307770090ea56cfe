namespace Hush.Engine.Tests.Navigation;

public sealed class NavQueryTests : IDisposable
{
    readonly NavScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Regions_tell_the_two_sides_of_a_closed_wall_apart_and_the_nearest_point_keeps_to_its_region()
    {
        var wall = _scene.Wall("Across", 0, 2, 20, 0.4f);
        var s = _scene.Surface;
        int south = s.RegionAt(new Vector3(0, 0, -5)), north = s.RegionAt(new Vector3(0, 0, 5));
        Assert.NotEqual(0, south);
        Assert.NotEqual(south, north);
        Assert.Equal(south, s.RegionAt(new Vector3(8, 0, -8)));
        // off the floor by more than an agent is moved to stand, or far below it: nowhere to stand
        Assert.Equal(0, s.RegionAt(new Vector3(0, 0, 13)));
        Assert.Equal(0, s.RegionAt(new Vector3(0, -3, 0)));

        // 0.8 m north of the wall: the south side's nearest cell lies beyond the wall and an agent radius
        var beyond = new Vector3(0.05f, 0, 3f);
        Assert.True(s.TryNearestInRegion(beyond, north, 0.1f, out var there));
        Assert.Equal(beyond, there);
        Assert.False(s.TryNearestInRegion(beyond, south, 1.4f, out _));
        Assert.True(s.TryNearestInRegion(beyond, south, 2f, out var across));
        Assert.True(across.Z < 1.6f, $"the south point {across} is on the south side");

        // the wall gets a gap: one region again
        wall.Destroy();
        _scene.Step();
        _scene.Wall("West", -6, 2, 8, 0.4f);
        _scene.Wall("East", 6, 2, 8, 0.4f);
        Assert.Equal(s.RegionAt(new Vector3(0, 0, -5)), s.RegionAt(new Vector3(0, 0, 5)));
    }
}
