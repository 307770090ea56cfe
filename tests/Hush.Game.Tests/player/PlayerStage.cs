using Hush.Game.Tests.Enemies;

namespace Hush.Game.Tests.Player;

/// <summary>
/// The real player template on the flat arena level inside the real scene, steered through the
/// scripted pointer; other pieces (enemies, bushes, a finish) are added as level children.
/// </summary>
static class PlayerStage
{
    public static readonly Vector2 Touch = new(400, 300);

    public static string PlayerAt(Vector3 at) =>
        $"{{ \"template\": \"Player\", \"name\": \"Player\", \"position\": {EnemyArena.V(at)} }}";

    public static EnemyArena Start(Vector3 playerAt, params string[] children)
    {
        var arena = EnemyArena.Start([PlayerAt(playerAt), .. children]);
        AddAudioManager(arena);
        return arena;
    }

    /// <summary>A sound manager with one shipped clip per sound the player plays, so plays can be told apart.</summary>
    static void AddAudioManager(EnemyArena arena)
    {
        using (arena.Host.World.BeginConstruction())
        {
            var root = new Entity("AudioManager", arena.Run.Scene);
            root.AddComponent<AudioSource>();
            var manager = root.AddComponent<AudioManager>();
            manager._soundClips =
            [
                Preset(AudioManager.SoundType.AttackMachete, "Sounds/Swing_1"),
                Preset(AudioManager.SoundType.AttackAxe, "Sounds/Chop_1"),
                Preset(AudioManager.SoundType.PlayerDamage, "Sounds/HurtGrunt_1"),
                Preset(AudioManager.SoundType.Money, "Sounds/Coin_1"),
            ];
        }
    }

    static AudioManager.ClipPreset Preset(AudioManager.SoundType type, string clip) =>
        new() { Type = type, Clip = [Resources.Load<AudioClip>(clip)!] };

    public static global::Player Character => global::Player.Instance!;

    /// <summary>Presses on open screen (which also starts play) and drags by the offset, one frame each.</summary>
    public static void Steer(this EnemyArena arena, Vector2 offset)
    {
        arena.Host.PointerPress(Touch);
        arena.Host.Step();
        arena.Host.PointerMove(Touch + offset);
        arena.Host.Step();
    }

    public static void Release(this EnemyArena arena)
    {
        arena.Host.PointerRelease();
        arena.Host.Step();
    }

    /// <summary>How often the scene's audio manager played a variant of this sound.</summary>
    public static int Plays(this EnemyArena arena, AudioManager.SoundType sound)
    {
        var clips = AudioManager.Instance!._soundClips.First(p => p.Type == sound).Clip;
        return arena.Host.SoundsPlayed.Count(p => clips.Contains(p.Clip));
    }

    public static float Planar(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
