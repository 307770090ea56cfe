/*
 * Checks that a named axis is one shared object, so a value written through the object or its name
 * reads back through the other.
 */
namespace Hush.Engine.Tests.Input;

public sealed class VirtualAxesTests
{
    [Fact]
    public void Axes_are_registered_once_by_name_and_read_back_by_name()
    {
        var axis = VirtualAxes.Register("Test.Horizontal");
        Assert.Same(axis, VirtualAxes.Register("Test.Horizontal"));
        axis.Update(0.3f);
        Assert.Equal(0.3f, VirtualAxes.Get("Test.Horizontal"));
        VirtualAxes.Set("Test.Horizontal", -0.5f);
        Assert.Equal(-0.5f, axis.Value);
        // NaN is stored as 0, so it never reaches a reader.
        axis.Update(float.NaN);
        Assert.Equal(0f, VirtualAxes.Get("Test.Horizontal"));
        Assert.Equal(0f, VirtualAxes.Get("Test.Nobody"));
        Assert.False(VirtualAxes.IsRegistered("Test.Nobody"));
    }
}
