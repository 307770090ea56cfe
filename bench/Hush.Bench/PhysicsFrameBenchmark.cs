/*
 * Steps a mixed physics scene by one 0.02 s tick per operation. Setup builds the static level,
 * then loose crates, ragdolls, triggers, a walking player and a ray-casting eye, and runs 100
 * frames before measuring. The two nested behaviours do their work inside the tick, so their move
 * and ray casts are part of the measured time. The world is not reset between operations: each
 * tick carries on from the last.
 */
using BenchmarkDotNet.Attributes;

namespace Hush.Bench;

/// <summary>
/// A physics-heavy frame: the ray level plus 30 dynamic crates and two 8-bone ragdolls (dropped
/// 100 steps earlier, mostly settled or asleep by then), 12 trigger zones, a character mover
/// walking in circles through them, and 120 vision rays a frame. One operation is one World.Tick
/// at 50 fps (one physics step per frame).
/// </summary>
[MemoryDiagnoser]
public class PhysicsFrameBenchmark
{
    sealed class Walker : Behaviour
    {
        float _angle;
        CharacterMover _mover = null!;
        /// <summary>
        /// Relies on Setup having put a CharacterMover on the same entity.
        /// </summary>
        public override void OnStart() => _mover = GetComponent<CharacterMover>()!;
        public override void OnFrame()
        {
            _angle += Time.Delta * 0.5f;
            // Moves 3 m/s while turning 0.5 rad/s, so the unobstructed path is a circle of 3 / 0.5
            // = 6 m radius, one lap in about 12.6 s. The -1 adds an equal downward push, 0.06 m
            // per 0.02 s frame.
            _mover.Move(new Vector3(MathF.Cos(_angle), -1f, MathF.Sin(_angle)) * (3f * Time.Delta));
        }
    }

    sealed class Watcher : Behaviour
    {
        public int Seen;
        public override void OnFrame()
        {
            var o = Transform.Position;
            for (int i = 0; i < 120; i++)
            {
                // 120 rays over a full turn are 3 degrees apart.
                float a = i * (MathF.PI * 2 / 120);
                if (Physics.RayCast(o, new Vector3(MathF.Cos(a), 0, MathF.Sin(a)), 3f, Physics.DefaultRaycastMask, out _)) Seen++;
            }
        }
    }

    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(frameTime: 0.02f);
        var random = new Random(5);
        BenchLevels.RayLevel(random);
        for (int i = 0; i < 30; i++)
        {
            var e = new Entity("Crate");
            e.Transform.Position = new Vector3(-10 + 20 * random.NextSingle(), 3 + 6 * random.NextSingle(), -10 + 20 * random.NextSingle());
            e.AddComponent<BoxCollider>().Size = new Vector3(0.6f);
            e.AddComponent<Rigidbody>().Mass = 5;
        }
        for (int r = 0; r < 2; r++) Ragdoll(new Vector3(-3 + 6 * r, 2, 12));
        for (int i = 0; i < 12; i++)
        {
            var z = new Entity("Zone");
            // Steps of 0.52 rad put 12 zones almost evenly round an 8 m circle (12 x 0.52 = 6.24,
            // just under a full turn).
            z.Transform.Position = new Vector3(8 * MathF.Cos(i * 0.52f), 1, 8 * MathF.Sin(i * 0.52f));
            var c = z.AddComponent<SphereCollider>();
            c.Radius = 1.5f;
            c.IsTrigger = true;
        }
        var player = new Entity("Player") { Layer = 6 };
        player.Transform.Position = new Vector3(8, 0.1f, 0);
        var m = player.AddComponent<CharacterMover>();
        m.Radius = 0.3f;
        m.Height = 1.8f;
        m.Center = new Vector3(0, 0.9f, 0);
        player.AddComponent<Walker>();
        new Entity("Eye").AddComponent<Watcher>().Transform.Position = new Vector3(0, 1, 0);
        _host.Step(100);
    }

    static void Ragdoll(Vector3 at)
    {
        Entity? parent = null;
        for (int i = 0; i < 8; i++)
        {
            var e = new Entity("Bone", parent);
            // Only the first bone is placed in the world; each later one sits 0.4 m along its
            // parent's x axis, where the parent's capsule (centre 0.2, height 0.4) ends.
            if (parent == null) e.Transform.Position = at; else e.Transform.LocalPosition = new Vector3(0.4f, 0, 0);
            e.AddComponent<Rigidbody>().Mass = 4;
            var c = e.AddComponent<CapsuleCollider>();
            c.Direction = 0;
            c.Radius = 0.08f;
            c.Height = 0.4f;
            c.Center = new Vector3(0.2f, 0, 0);
            // The root bone has no parent to join, so 8 bones get 7 joints.
            if (parent != null) e.AddComponent<Joint>().Axis = Vector3.UnitX;
            parent = e;
        }
    }

    [Benchmark]
    public void Frame()
    {
        World.Current = _host.World;
        _host.World.Tick(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
