using Hush.Game.Tests.Support;
using static AudioManager;

namespace Hush.Game.Tests.Barrels;

/// <summary>
/// A headless ground for barrels: a camera, an audio manager that knows the two barrel sounds, a
/// player (tag "Player", layer 6) with a second collider, and dummies for enemies. The blasts'
/// calls into the enemies and the player are recorded; a recorded kill moves the dummy to the
/// dead-body layer, as a real death does.
/// </summary>
public sealed class BarrelFixture : IDisposable
{
    public static readonly AudioClip TrapClip = AudioClip.FromPcm16("Sounds/Trap", new short[441], 44100);
    public static readonly AudioClip BlastClip = AudioClip.FromPcm16("Sounds/Blast", new short[441], 44100);

    readonly Configuration _tuningBefore;

    public BarrelFixture()
    {
        Host = new HeadlessHost();
        var data = Configuration.Data;
        _tuningBefore = new Configuration
        {
            BarrelArsonTimeMult = data.BarrelArsonTimeMult,
            BarrelFlameSpeedMult = data.BarrelFlameSpeedMult,
            BarrelPlayerDamage = data.BarrelPlayerDamage,
        };
        new Entity(Host.World, "Main Camera").AddComponent<Camera>().Transform.Position = new Vector3(0, 10, -6);

        using (Host.World.BeginConstruction())
        {
            var audio = new Entity(Host.World, "AudioManager");
            audio.AddComponent<AudioSource>();
            audio.AddComponent<AudioManager>()._soundClips =
            [
                new ClipPreset { Type = SoundType.ActivateTrap, Clip = [TrapClip] },
                new ClipPreset { Type = SoundType.BarrelExplosion, Clip = [BlastClip] },
            ];

            PlayerBody = new Entity(Host.World, "Player") { Tag = "Player", Layer = 6 };
            PlayerBody.Transform.Position = new Vector3(0, 0, -20);
            PlayerBody.AddComponent<CharacterMover>().Center = new Vector3(0, 1, 0);
            var animator = PlayerBody.AddComponent<Animator>();
            animator.Controller = Resources.Load<AnimatorController>("Animations/Player");
            Player = PlayerBody.AddComponent<global::Player>();
            Player.Enabled = false;  // only its members are used here
            var chest = new Entity(Host.World, "Chest", PlayerBody) { Layer = 6 };
            chest.Transform.LocalPosition = new Vector3(0, 1.4f, 0);
            chest.AddComponent<SphereCollider>().Radius = 0.3f;
        }
    }

    public HeadlessHost Host { get; }
    public Entity PlayerBody { get; }
    public global::Player Player { get; }
    public List<(EnemyCore enemy, Vector3 point)> Kills { get; } = new();
    public List<float> PlayerHits { get; } = new();

    public Configuration Tuning => Configuration.Data;

    /// <summary>The shipped barrel template at a place; nodes, when given, replace its wick before it starts.</summary>
    public Barrel Barrel(Vector3 at, Vector3[]? nodes = null)
    {
        var entity = Resources.Load<Template>("Prefabs/Barrel")!.Instantiate(at, Quaternion.Identity);
        var barrel = entity.GetComponent<Barrel>()!;
        if (nodes != null) entity.GetComponentInChildren<Spline>()!.Nodes = nodes;
        barrel._killEnemy = (enemy, point) =>
        {
            Kills.Add((enemy, point));
            foreach (var c in enemy.Entity.GetComponentsInChildren<Collider>()) c.Entity.Layer = 8;
        };
        barrel._hurtPlayer = PlayerHits.Add;
        return barrel;
    }

    /// <summary>A dummy enemy standing at a place with the given number of hit volumes on layer 10.</summary>
    public StandInEnemy Enemy(Vector3 at, int colliders = 1, int layer = 10)
    {
        var root = new Entity(Host.World, "Enemy") { Layer = layer };
        root.Transform.Position = at;
        var enemy = root.AddComponent<StandInEnemy>();
        for (int i = 0; i < colliders; i++)
        {
            var bone = new Entity(Host.World, $"Bone_{i}", root) { Layer = layer };
            bone.Transform.LocalPosition = new Vector3(0, 0.5f + 0.4f * i, 0);
            bone.AddComponent<SphereCollider>().Radius = 0.2f;
        }
        return enemy;
    }

    public void MovePlayer(Vector3 to) => PlayerBody.Transform.Position = to;

    public int Plays(AudioClip clip) => Host.SoundsPlayed.Count(p => p.Clip == clip);

    public void Dispose()
    {
        var data = Configuration.Data;
        data.BarrelArsonTimeMult = _tuningBefore.BarrelArsonTimeMult;
        data.BarrelFlameSpeedMult = _tuningBefore.BarrelFlameSpeedMult;
        data.BarrelPlayerDamage = _tuningBefore.BarrelPlayerDamage;
        Host.Dispose();
    }
}
