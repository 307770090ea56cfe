/*
 * Spawns effect templates in a headless world, steps simulated time, and judges each effect by its
 * live particle count, its playing state and whether its entity still exists. Each test follows
 * the same path: instantiate, step _host, then read the particle systems. xUnit builds a new
 * instance of the class for every case, so each gets its own host, which Dispose releases.
 */
namespace Hush.Game.Tests.Effects;

[Collection(GameCollection.Name)]
public class EffectTemplateTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    Entity Spawn(string path, Vector3 at) => Resources.Load<Template>(path)!.Instantiate(at, Quaternion.Identity);

    static int Particles(Entity e)
    {
        // Sums over the whole hierarchy, inactive children included, so particles left in any
        // nested system still count.
        int n = 0;
        foreach (var ps in e.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) n += ps.ParticleCount;
        return n;
    }

    [Theory]
    [InlineData("Effects/BloodExplosion", false)]
    [InlineData("Effects/BarrelExplosion", true)]
    public void One_shot_effects_burst_fade_and_only_the_barrel_blast_removes_itself(string path, bool removesItself)
    {
        var fx = Spawn(path, new Vector3(0, 2, 0));
        _host.StepSeconds(0.1f);
        Assert.True(Particles(fx) > 20, $"{path} bursts");
        _host.StepSeconds(4f);
        Assert.Equal(removesItself, fx.IsDestroyed);
        // Only a surviving effect is inspected further: 4.1 s after spawning it must be empty and
        // stopped, not merely faded.
        if (!removesItself)
        {
            Assert.Equal(0, Particles(fx));
            Assert.False(fx.GetComponent<ParticleSystem>()!.IsPlaying);
        }
    }

    [Fact]
    public void The_wick_fire_burns_until_its_barrel_goes()
    {
        var barrel = new Entity(_host.World, "Barrel");
        // Parented to the barrel, so destroying the barrel is what ends the fire.
        var fire = Resources.Load<Template>("Effects/WickFire")!.Instantiate(barrel.Transform);
        _host.StepSeconds(3f);
        Assert.True(Particles(fire) > 5);
        Assert.True(fire.GetComponent<ParticleSystem>()!.IsEmitting);
        barrel.Destroy();
        _host.Step();
        Assert.True(fire.IsDestroyed);
    }

    [Fact]
    public void The_alert_ring_waits_to_be_played_and_lies_on_the_ground_at_the_scaled_radius()
    {
        var fx = Spawn("Effects/AlertEffect", new Vector3(4, 0.01f, -2));
        var ring = fx.GetComponentInChildren<ParticleSystem>()!;
        ring.Transform.LocalScale = new Vector3(3, 3, 3);  // the alarm's wake radius
        _host.StepSeconds(0.5f);
        // Half a second without particles shows that the ring does not start by itself.
        Assert.Equal(0, ring.ParticleCount);
        ring.Play();
        _host.Step();
        Assert.True(ring.ParticleCount >= 90);
        foreach (ref readonly var p in ring.Particles)
        {
            var d = p.Position - ring.Transform.Position;
            // Distance is measured in the ground plane: at scale 3 each particle must lie within
            // 0.05 of radius 3.
            Assert.InRange(new Vector2(d.X, d.Z).Length(), 2.95f, 3.05f);
            Assert.Equal(0f, d.Y, 3);
        }
        _host.StepSeconds(1.5f);
        Assert.False(ring.IsPlaying);
        Assert.False(fx.IsDestroyed);
    }

    [Fact]
    public void The_celebration_confetti_plays_only_when_asked_in_many_colours()
    {
        var fx = Spawn("Effects/Confetti", Vector3.Zero);
        var ps = fx.GetComponent<ParticleSystem>()!;
        _host.Step();
        Assert.Equal(0, ps.ParticleCount);
        ps.Play();
        _host.StepSeconds(0.3f);
        // The set drops repeats, so its count is the number of distinct colours.
        var colours = new HashSet<Color>();
        foreach (ref readonly var p in ps.Particles) colours.Add(p.Color);
        Assert.True(ps.ParticleCount > 100);
        Assert.True(colours.Count >= 4);
    }
}
