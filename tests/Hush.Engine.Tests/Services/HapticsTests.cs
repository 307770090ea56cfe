/*
 * Plays haptics through the static Haptics class and checks two results: the list of kinds and
 * frames the host records, and the screen shake that HapticsSystem computes. A call takes effect
 * in the current world, and stepping the host then advances the shake. Creating another host
 * changes which world is current, so a test that does so has to put its own back.
 */
namespace Hush.Engine.Tests.Services;

public class HapticsTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    HapticsSystem System => _host.World.GetSystem<HapticsSystem>();

    [Fact]
    public void Every_kind_is_delivered_while_on_and_dropped_while_off()
    {
        Assert.True(Haptics.Enabled);  // a new world starts with haptics on
        Haptics.Success(); Haptics.Failure(); Haptics.Light();
        _host.Step();
        Haptics.Medium(); Haptics.Heavy();
        Haptics.Enabled = false;
        Haptics.Heavy();
        Haptics.Success();
        // The first three are played before any step, hence frame 0, and the next two after one
        // step, hence frame 1. Switching off drops the later calls but leaves what was already
        // played.
        Assert.Equal(
            [(HapticKind.Success, 0L), (HapticKind.Failure, 0L), (HapticKind.Light, 0L), (HapticKind.Medium, 1L), (HapticKind.Heavy, 1L)],
            _host.HapticsPlayed.Select(f => (f.Kind, f.Frame)));
    }

    [Theory]
    [InlineData(HapticKind.Light, HapticKind.Medium)]
    [InlineData(HapticKind.Medium, HapticKind.Heavy)]
    [InlineData(HapticKind.Success, HapticKind.Failure)]
    public void A_stronger_kind_shakes_harder(HapticKind weaker, HapticKind stronger) =>
        Assert.True(PeakShake(weaker) < PeakShake(stronger));

    float PeakShake(HapticKind kind)
    {
        using var host = new HeadlessHost();
        Haptics.Play(kind);
        float peak = 0;
        // The offset changes from frame to frame, so the largest of thirty samples is compared
        // rather than a single one.
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            peak = Math.Max(peak, host.World.GetSystem<HapticsSystem>().ShakeOffset.Length());
        }
        // The temporary host made its own world current; later static calls in the test must reach
        // _host again.
        World.Current = _host.World;
        return peak;
    }

    [Fact]
    public void The_shake_dies_away_and_stops_at_once_when_haptics_are_switched_off()
    {
        Haptics.Heavy();
        _host.Step();
        Assert.True(System.ShakeStrength > 0);
        Assert.NotEqual(Vector2.Zero, System.ShakeOffset);
        _host.StepSeconds(0.5f);
        Assert.Equal(0f, System.ShakeStrength);
        Assert.Equal(Vector2.Zero, System.ShakeOffset);

        Haptics.Heavy();
        _host.Step();
        Haptics.Enabled = false;
        // The offset is zero before another step has run, while the strength is checked after one.
        Assert.Equal(Vector2.Zero, System.ShakeOffset);
        _host.Step();
        Assert.Equal(0f, System.ShakeStrength);
    }

    [Fact]
    public void A_light_tap_does_not_cut_a_heavy_shake_short()
    {
        Haptics.Heavy();
        _host.Step();
        float before = System.ShakeStrength;
        Haptics.Light();
        Assert.Equal(before, System.ShakeStrength);
        _host.StepSeconds(0.2f);
        Assert.True(System.ShakeStrength > 0);  // still the heavy one, which lasts longer than a light tap
    }
}
