/*
 * Checks emission, lifetime, shapes, colours and repeatability of particle systems. Emitter builds
 * a configured, playing system in a headless host; the test then steps simulated time and reads
 * the live particles or their count. Most tests set Rate to 0 and use one burst, so that the
 * number and age of the particles are known.
 */
namespace Hush.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// The system is stopped and emptied before setup runs, so nothing emitted under the default
    /// settings is left to upset the counts. Play comes last and starts with the new settings.
    /// </summary>
    static ParticleSystem Emitter(HeadlessHost host, Action<ParticleSystem> setup, Vector3? scale = null)
    {
        var e = new Entity(host.World, "Fx");
        if (scale != null) e.Transform.LocalScale = scale.Value;
        var ps = e.AddComponent<ParticleSystem>();
        ps.Stop();
        ps.Clear();
        setup(ps);
        ps.Play();
        return ps;
    }

    [Fact]
    public void Steady_rate_holds_rate_times_lifetime_and_drains_after_stop()
    {
        using var host = new HeadlessHost();
        var ps = Emitter(host, p => { p.Rate = 30; p.Lifetime = new(0.5f, 0.5f); p.Loop = true; });
        host.StepSeconds(2f);
        // 30 per second living 0.5 s gives 15 alive; one either way allows for where the frames
        // fall.
        Assert.InRange(ps.ParticleCount, 14, 16);
        ps.Stop();
        // Stop ends the emission only. The system counts as playing until its last particle has
        // died, at most 0.5 s later.
        Assert.True(ps.IsPlaying);
        host.StepSeconds(0.55f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.Entity.IsDestroyed);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_and_a_finished_system_destroys_only_when_told()
    {
        using var host = new HeadlessHost();
        var once = Emitter(host, p =>
        {
            p.Rate = 0; p.Loop = false; p.Duration = 1f; p.Lifetime = new(2f, 2f);
            p.Bursts = [new ParticleBurst(0.5f, 10), new ParticleBurst(0f, 30)];  // unsorted on purpose
        });
        var looping = Emitter(host, p => { p.Rate = 0; p.Loop = true; p.Duration = 1f; p.Lifetime = new(10f, 10f); p.Bursts = [new(0f, 5)]; });
        var destroying = Emitter(host, p => { p.Rate = 0; p.Loop = false; p.Duration = 0.2f; p.Lifetime = new(0.3f, 0.3f); p.Bursts = [new(0f, 3)]; p.DestroyWhenDone = true; });

        host.Step();
        Assert.Equal(30, once.ParticleCount);
        host.StepSeconds(0.5f);
        Assert.Equal(40, once.ParticleCount);
        // About 2.7 s have now passed. The burst at 0.5 s lived until 2.5 s, so the first system
        // is empty and done. The looping one fired 5 particles in each of three cycles, and with a
        // lifetime of 10 s none has died. The third was over after 0.3 s and removed its entity.
        host.StepSeconds(2.2f);
        Assert.Equal(0, once.ParticleCount);
        Assert.False(once.IsPlaying);
        Assert.False(once.Entity.IsDestroyed);
        Assert.Equal(15, looping.ParticleCount);  // cycles starting at 0, 1 and 2 s
        Assert.True(destroying.Entity.IsDestroyed);
    }

    [Fact]
    public void Max_particles_caps_a_burst_and_play_on_awake_off_waits_for_play()
    {
        using var host = new HeadlessHost();
        var capped = Emitter(host, p => { p.MaxParticles = 50; p.Rate = 0; p.Bursts = [new(0f, 500)]; });
        var later = new Entity(host.World, "Later");
        // The entity is inactive while the component is added, so PlayOnAwake can be cleared
        // before the system wakes. On an active entity that would be too late.
        later.SetActive(false);
        var waiting = later.AddComponent<ParticleSystem>();
        waiting.PlayOnAwake = false;
        later.SetActive(true);
        host.StepSeconds(0.5f);
        Assert.Equal(50, capped.ParticleCount);
        Assert.Equal(0, waiting.ParticleCount);
        Assert.False(waiting.IsPlaying);
        waiting.Play();
        host.StepSeconds(0.5f);
        Assert.True(waiting.ParticleCount > 0);
    }

    [Theory]
    [InlineData(ParticleShape.Ring)]
    [InlineData(ParticleShape.Sphere)]
    [InlineData(ParticleShape.Hemisphere)]
    [InlineData(ParticleShape.Cone)]
    public void Shapes_are_sized_by_the_entity_scale(ParticleShape shape)
    {
        using var host = new HeadlessHost();
        var ps = Emitter(host, p =>
        {
            p.Shape = shape; p.Radius = 1f; p.ConeAngle = 30f; p.Speed = new(0f, 0f); p.Rate = 0;
            p.Lifetime = new(5f, 5f); p.Bursts = [new(0f, 200)];
        }, scale: new Vector3(3, 3, 3));
        // The entity moves after Play but before the first step. The distances below are measured
        // from the new place, so the burst has to be emitted during the step.
        ps.Transform.Position = new Vector3(10, 0, 0);
        host.Step();
        float farthest = 0;
        foreach (ref readonly var p in ps.Particles)
        {
            var d = p.Position - new Vector3(10, 0, 0);
            farthest = MathF.Max(farthest, d.Length());
            if (shape == ParticleShape.Ring) Assert.Equal(3f, d.Length(), 3);
            if (shape is ParticleShape.Ring or ParticleShape.Cone) Assert.Equal(0f, d.Y, 4);
            if (shape == ParticleShape.Hemisphere) Assert.True(d.Y >= -1e-4f);
        }
        // Radius 1 times scale 3 gives a limit of 3. With zero speed the particles stay where they
        // were born, and out of 200 at least one should land beyond 2.4, 80% of the way out.
        Assert.InRange(farthest, 2.4f, 3.001f);  // reaches out to the scaled radius, never past it
    }

    [Fact]
    public void Cone_particles_fly_up_within_the_cone_angle_and_gravity_pulls_them_down()
    {
        using var host = new HeadlessHost();
        var ps = Emitter(host, p => { p.Shape = ParticleShape.Cone; p.ConeAngle = 20f; p.Speed = new(2f, 2f); p.Rate = 0; p.Lifetime = new(5f, 5f); p.Bursts = [new(0f, 100)]; });
        host.Step();
        foreach (ref readonly var p in ps.Particles) Assert.True(MathX.Angle(p.Velocity, Vector3.UnitY) <= 20.01f);
        var falling = Emitter(host, p => { p.Speed = new(0f, 0f); p.Gravity = 1f; p.Rate = 0; p.Lifetime = new(5f, 5f); p.Bursts = [new(0f, 1)]; });
        host.StepSeconds(1f);
        var drop = falling.Particles[0];
        Assert.True(drop.Age > 0.9f);
        // Starting from rest, the speed is gravity times age. Using the particle's own age instead
        // of 1 s keeps frame rounding out of the result.
        Assert.Equal(-9.81f * drop.Age, drop.Velocity.Y, 2);
    }

    [Fact]
    public void Colour_and_size_follow_the_particle_age()
    {
        using var host = new HeadlessHost();
        var ps = Emitter(host, p =>
        {
            p.Rate = 0; p.Lifetime = new(1f, 1f); p.Size = new(2f, 2f); p.EndSize = 0f; p.Bursts = [new(0f, 1)];
            p.StartColor = new Color(1, 1, 1, 1);
            p.ColorOverLifetime = new Gradient([(0f, Color.Red), (1f, Color.Blue)], [(0f, 1f), (1f, 0f)]);
        });
        host.StepSeconds(0.5f);
        var particle = ps.Particles[0];
        var c = ps.ColorOf(particle);
        // Alpha runs from 1 to 0 over the lifetime, so 1 - alpha equals the normalized age.
        // Halfway, red and blue are both about 0.5 and the size is 2 * (1 - 0.5) = 1.
        Assert.Equal(particle.NormalizedAge, 1f - c.A, 3);
        Assert.True(c.R > 0.4f && c.B > 0.4f);
        Assert.Equal(2f * (1f - particle.NormalizedAge), ps.SizeOf(particle), 3);
    }

    [Fact]
    public void Colour_choices_give_each_particle_one_of_them()
    {
        using var host = new HeadlessHost();
        Color[] palette = [Color.Red, Color.Green, Color.Blue];
        var ps = Emitter(host, p => { p.Rate = 0; p.Bursts = [new(0f, 60)]; p.ColorChoices = palette; p.StartColor = Color.White; });
        host.Step();
        // Comparing sets proves two things: no blended or white colour turns up, and each choice
        // is used. With 60 even picks from three colours, missing one is practically impossible.
        var seen = new HashSet<Color>();
        foreach (ref readonly var p in ps.Particles) seen.Add(p.Color);
        Assert.Equal(palette.ToHashSet(), seen);
    }

    /// <summary>
    /// Sphere positions and a speed range both draw on random numbers, so a change of seed shows in
    /// the result. The positions are copied out before the host is disposed.
    /// </summary>
    static Vector3[] Run(int seed)
    {
        using var host = new HeadlessHost(seed);
        var ps = Emitter(host, p => { p.Shape = ParticleShape.Sphere; p.Rate = 50; p.Speed = new(1f, 3f); });
        host.StepSeconds(0.5f);
        var result = new Vector3[ps.ParticleCount];
        for (int i = 0; i < result.Length; i++) result[i] = ps.Particles[i].Position;
        return result;
    }

    [Fact]
    public void The_same_seed_repeats_a_run_exactly_and_another_seed_does_not()
    {
        // Arrays are compared element by element with no tolerance, so even a tiny difference
        // between the runs fails.
        Assert.Equal(Run(4), Run(4));
        Assert.NotEqual(Run(4), Run(5));
    }
}
