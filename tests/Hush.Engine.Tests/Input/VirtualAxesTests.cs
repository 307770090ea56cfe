/*
 * Checks the static VirtualAxes calls, which work on the axes of the current world, and the
 * separation of those axes between worlds.
 */
namespace Hush.Engine.Tests.Input;

public sealed class VirtualAxesTests
{
    [Fact]
    public void Axes_are_registered_once_by_name_and_read_back_by_name()
    {
        using var world = new World(new WorldOptions());
        var axis = VirtualAxes.Register("Test.Horizontal");
        Assert.Same(axis, VirtualAxes.Register("Test.Horizontal"));
        axis.Update(0.3f);
        Assert.Equal(0.3f, VirtualAxes.Get("Test.Horizontal"));
        VirtualAxes.Set("Test.Horizontal", -0.5f);
        Assert.Equal(-0.5f, axis.Value);
        // A value that is not a number is stored as rest instead of being passed on to readers.
        axis.Update(float.NaN);
        Assert.Equal(0f, VirtualAxes.Get("Test.Horizontal"));
        Assert.Equal(0f, VirtualAxes.Get("Test.Nobody"));
        // Reading an unknown name gives 0 and does not register it.
        Assert.False(VirtualAxes.IsRegistered("Test.Nobody"));
    }

    [Fact]
    public void Each_world_has_its_own_axes_so_a_new_one_starts_at_rest()
    {
        using var first = new World(new WorldOptions());
        VirtualAxes.Set(VirtualAxes.Horizontal, 0.5f);
        // Making a world also makes it the current one, so the static calls now reach the second
        // world's axes.
        using var second = new World(new WorldOptions());
        Assert.Equal(0f, VirtualAxes.Get(VirtualAxes.Horizontal));
        Assert.Equal(0.5f, first.Input.Axes.Get(VirtualAxes.Horizontal));
        World.Current = first;
        Assert.Equal(0.5f, VirtualAxes.Get(VirtualAxes.Horizontal));
    }
}
