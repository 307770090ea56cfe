/*
 * Plays barrels through their whole life in a headless world: the player stands in the wick zone,
 * the bar fills, the wick is lit, a flame travels along the spline and the barrel explodes.
 * BarrelFixture builds the scene and records kills, player hits and sounds, while the tests move
 * the player and step the host. Most tests go through Light, which returns in the frame the wick
 * is lit, so whatever they step afterwards is burning time.
 */
namespace Hush.Game.Tests.Barrels;

[Collection(GameCollection.Name)]
public sealed class BarrelTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so every case has its own world and records;
    /// Dispose also puts back the shared tuning values a case has changed.
    /// </summary>
    readonly BarrelFixture _f = new();

    public void Dispose() => _f.Dispose();

    HeadlessHost Host => _f.Host;

    static bool IndicatorShown(Barrel b) => b._barValue.Transform.Parent!.Entity.ActiveSelf;

    /// <summary>
    /// Destruction is only pending in the frame of the blast and completes on a later step, so both
    /// states count.
    /// </summary>
    static bool Gone(Barrel b) => b.Entity.IsPendingDestroy || b.Entity.IsDestroyed;

    /// <summary>Stands the player beside the barrel and steps until the wick is lit; returns the seconds it took.</summary>
    float Light(Barrel barrel)
    {
        _f.MovePlayer(barrel.Transform.Position + new Vector3(0.6f, 0, 0));
        int frames = Host.StepUntil(() => barrel._used, 1200, "the wick is lit");
        return frames * Host.FrameTime;
    }

    [Fact]
    public void Standing_in_the_zone_lights_the_wick_in_five_seconds_and_the_flame_reaches_the_barrel_along_the_spline()
    {
        var barrel = _f.Barrel(new Vector3(2, 0, 1));
        Host.Step();
        Assert.False(IndicatorShown(barrel));

        _f.MovePlayer(new Vector3(2.6f, 0, 1));
        Host.Step(2);
        Assert.True(_f.Player.Looting);
        Assert.True(IndicatorShown(barrel));
        Assert.Equal(1, _f.Plays(BarrelFixture.TrapClip));

        // Light puts the player on the spot already taken, so the stay isn't interrupted; the two
        // frames stepped before it are added to the total.
        float lighting = Light(barrel) + 2 * Host.FrameTime;
        Assert.InRange(lighting, 4.95f, 5.1f);
        // Still standing in the zone, yet the player walks at full speed again.
        Assert.False(_f.Player.Looting);
        Assert.False(IndicatorShown(barrel));
        Assert.False(barrel._wickZone.ActiveSelf);
        var fire = barrel.Transform.Find("WickFire")!;
        var nodes = barrel.GetComponentInChildren<Spline>()!.Nodes;
        Assert.True(Vector3.Distance(barrel.Transform.TransformPoint(nodes[^1]), fire.Position) < 1e-4f, "the flame starts at the far end");
        Assert.Equal(1, _f.Plays(BarrelFixture.TrapClip));

        // Four nodes: three segments at 0.35 per second.
        var line = barrel.GetComponentInChildren<LineRenderer>()!;
        int full = line.UsedPointCount;
        // 4.3 s at 0.35 segments per second is about 1.5 of the 3 segments. Counted down from node
        // 3, the flame is then near 1.5, between nodes 2 and 1.
        Host.StepSeconds(4.3f);
        Assert.False(Gone(barrel));
        Assert.InRange(line.UsedPointCount, full / 2 - 2, full / 2 + 2);  // half the wick burnt away
        float z = fire.Position.Z;  // the wick runs along -z from the barrel
        Assert.True(z > barrel.Transform.TransformPoint(nodes[2]).Z && z < barrel.Transform.TransformPoint(nodes[1]).Z, "the flame is between nodes 2 and 1");
        int frames = Host.StepUntil(() => Gone(barrel), 600, "the barrel explodes");
        Assert.InRange(4.3f + frames * Host.FrameTime, 3 / 0.35f - 0.05f, 3 / 0.35f + 0.05f);
    }

    [Fact]
    public void The_blast_kills_each_living_enemy_in_range_once_and_hurts_the_player_once()
    {
        var at = new Vector3(0, 0, 0);
        // A single node keeps the flame phase to one frame, so the blast follows almost at once.
        var barrel = _f.Barrel(at, [new Vector3(0, 0.03f, -0.4f)]);
        var near = _f.Enemy(new Vector3(2, 0, 0), colliders: 3);
        var beyond = _f.Enemy(new Vector3(4.5f, 0, 0));
        var dead = _f.Enemy(new Vector3(-2, 0, 0), layer: 8);
        var behind = _f.Enemy(new Vector3(0, 0, 2.2f));
        var stray = new Entity(Host.World, "Crate") { Layer = 10 };  // layer 10 without an enemy above it
        stray.AddComponent<SphereCollider>().Radius = 0.3f;
        // With the multiplier at 25 the five seconds of lighting shrink to about 0.2 s.
        _f.Tuning.BarrelArsonTimeMult = 25;

        Light(barrel);
        Host.StepUntil(() => Gone(barrel), 30, "the barrel explodes");

        // Sorting by entity id makes the check independent of the order in which the blast finds
        // its targets. The enemy with three colliders must still appear once.
        Assert.Equal([near, behind], _f.Kills.Select(k => k.enemy).OrderBy(e => e.Entity.Id));
        Assert.All(_f.Kills, k => Assert.Equal(at, k.point));
        Assert.DoesNotContain(_f.Kills, k => k.enemy == beyond || k.enemy == dead);
        // The player stands in range with two colliders: one blow, with the tuned size.
        Assert.Equal([1f], _f.PlayerHits);
        Assert.Single(Host.HapticsPlayed, h => h.Kind == HapticKind.Heavy);
        Assert.Equal(1, _f.Plays(BarrelFixture.BlastClip));
        Host.Step();
        Assert.True(barrel.Entity.IsDestroyed);
        var blast = Host.World.Scene.FindEntity("BarrelExplosion")!;
        // The effect has no parent, so it outlives the barrel, which is already destroyed here.
        Assert.Null(blast.Transform.Parent);
        Assert.Equal(at + new Vector3(0, 2, 0), blast.Transform.Position);
        Assert.Equal(Quaternion.Identity, blast.Transform.Rotation);
    }

    [Fact]
    public void With_nobody_in_range_the_blast_still_shakes_sounds_shows_and_removes_the_barrel()
    {
        var barrel = _f.Barrel(Vector3.Zero);
        _f.Tuning.BarrelArsonTimeMult = 25;
        Light(barrel);
        // The shipped wick burns for about 8.6 s, some 515 frames, so the player is well away
        // before the blast and the 600-frame limit suffices.
        _f.MovePlayer(new Vector3(20, 0, 0));
        Host.StepUntil(() => Gone(barrel), 600, "the barrel explodes");
        Host.Step();
        Assert.Empty(_f.Kills);
        Assert.Empty(_f.PlayerHits);
        Assert.Single(Host.HapticsPlayed, h => h.Kind == HapticKind.Heavy);
        Assert.Equal(1, _f.Plays(BarrelFixture.BlastClip));
        Assert.True(barrel.Entity.IsDestroyed);
    }

    [Theory]
    [InlineData(0, 1f, 0)]  // no nodes: goes off in the frame it is lit
    [InlineData(1, 1f, 1)]  // one node: the flame sits on it for one frame
    [InlineData(2, 1f, 172)]  // one segment: 1 / 0.35 s at 60 frames per second, plus the frame on node 0
    [InlineData(2, 2f, 87)]   // twice the flame speed: half the time
    public void The_flame_takes_one_frame_per_step_along_the_wick_from_node_count_minus_one(int nodeCount, float flameSpeed, int framesAfterLighting)
    {
        var nodes = Enumerable.Range(0, nodeCount).Select(i => new Vector3(0.5f, 0.03f, -0.5f - i)).ToArray();
        var barrel = _f.Barrel(new Vector3(1, 0, 1), nodes);
        _f.Tuning.BarrelArsonTimeMult = 25;
        _f.Tuning.BarrelFlameSpeedMult = flameSpeed;
        Light(barrel);
        if (nodeCount == 1)
        {
            var fire = barrel.Transform.Find("WickFire")!;
            Assert.True(Vector3.Distance(barrel.Transform.TransformPoint(nodes[0]), fire.Position) < 1e-5f);
        }
        int frames = Host.StepUntil(() => Gone(barrel), 400, "the barrel explodes");
        // One frame either way allows for rounding in the summed frame times; without a segment to
        // travel the count must be exact.
        Assert.InRange(frames, framesAfterLighting - 1, framesAfterLighting + 1);
        if (nodeCount < 2) Assert.Equal(framesAfterLighting, frames);
    }

    [Fact]
    public void A_barrel_whose_wick_has_no_spline_goes_off_as_soon_as_it_is_lit()
    {
        var barrel = _f.Barrel(new Vector3(1, 0, 1));
        // This has to come before the first step, so that the barrel finds no active spline when
        // it starts.
        barrel.Transform.Find("Wick")!.Entity.SetActive(false);
        _f.Tuning.BarrelArsonTimeMult = 25;
        Light(barrel);
        Assert.Null(barrel._path);
        // No step is made after Light, so the blast belongs to the same frame as the lighting.
        Assert.True(Gone(barrel));
        Assert.Equal(1, _f.Plays(BarrelFixture.BlastClip));
    }

    [Fact]
    public void Leaving_keeps_the_fill_and_coming_back_starts_again_from_zero_with_the_sound()
    {
        var barrel = _f.Barrel(Vector3.Zero);
        _f.MovePlayer(new Vector3(0.6f, 0, 0));
        Host.StepUntil(() => barrel._barValue.FillAmount >= 0.9f, 400, "the bar reaches 90 %");
        _f.MovePlayer(new Vector3(6, 0, 0));
        Host.Step(3);
        Assert.False(_f.Player.Looting);
        Assert.False(IndicatorShown(barrel));
        float kept = barrel._barValue.FillAmount;
        Assert.InRange(kept, 0.9f, 0.92f);
        Host.StepSeconds(1);
        // A second away from the zone must neither drain nor fill the bar, hence the exact
        // comparison.
        Assert.Equal(kept, barrel._barValue.FillAmount);

        _f.MovePlayer(new Vector3(0.6f, 0, 0));
        Host.Step(2);
        // Two frames add about 2 / 300 of the bar, far below 0.05, whereas a resumed fill would be
        // above 0.9.
        Assert.True(barrel._barValue.FillAmount < 0.05f, "the fill starts again from 0");
        Assert.True(_f.Player.Looting);
        Assert.Equal(2, _f.Plays(BarrelFixture.TrapClip));
        // A resumed fill would need only about half a second more.
        Assert.InRange(Light(barrel), 4.8f, 5.1f);
    }

    [Fact]
    public void Two_barrels_with_overlapping_blasts_go_off_on_their_own()
    {
        // Empty node lists make each barrel explode in the frame it is lit.
        var first = _f.Barrel(new Vector3(0, 0, 0), []);
        var second = _f.Barrel(new Vector3(3, 0, 0), []);
        var between = _f.Enemy(new Vector3(1.5f, 0, 0), colliders: 2);
        _f.Tuning.BarrelArsonTimeMult = 25;

        // On the far side of the first barrel the player is 3.8 from the second, outside its zone,
        // so only a chain reaction could set that one off.
        _f.MovePlayer(new Vector3(-0.8f, 0, 0));
        Host.StepUntil(() => Gone(first), 60, "the first barrel explodes");
        Host.Step(30);
        Assert.False(Gone(second));
        Assert.False(second._used);
        Assert.Equal(0f, second._barValue.FillAmount);
        Assert.Equal([between], _f.Kills.Select(k => k.enemy));

        _f.MovePlayer(new Vector3(3.8f, 0, 0));
        Host.StepUntil(() => Gone(second), 60, "the second barrel explodes");
        // The enemy already lies on the dead-body layer: the second blast finds no one.
        Assert.Single(_f.Kills);
        Assert.Equal(2, _f.PlayerHits.Count);
        Assert.Equal(2, _f.Plays(BarrelFixture.BlastClip));
    }

    [Fact]
    public void Only_the_collider_tagged_player_counts_and_nothing_counts_once_the_wick_burns()
    {
        var barrel = _f.Barrel(Vector3.Zero);
        // The walker has the same kind of body as the player but no tag, and stands inside the
        // zone.
        var walker = new Entity(Host.World, "Walker");
        walker.Transform.Position = new Vector3(0.5f, 0, 0);
        walker.AddComponent<CharacterMover>().Center = new Vector3(0, 1, 0);
        Host.Step(5);
        Assert.False(barrel._playerInZone);
        Assert.False(IndicatorShown(barrel));
        Assert.Equal(0, _f.Plays(BarrelFixture.TrapClip));

        _f.Tuning.BarrelArsonTimeMult = 25;
        Light(barrel);
        // The shipped wick is still burning during these six frames, so the player leaves and
        // re-enters the zone of a lit barrel. The one sound counted below comes from the lighting
        // itself.
        _f.MovePlayer(new Vector3(8, 0, 0));
        Host.Step(3);
        _f.MovePlayer(new Vector3(0.6f, 0, 0));
        Host.Step(3);
        Assert.False(_f.Player.Looting);
        Assert.Equal(1, _f.Plays(BarrelFixture.TrapClip));
    }
}
