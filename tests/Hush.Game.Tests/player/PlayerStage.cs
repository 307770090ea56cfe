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
        // the axes live for the process: a drag another test left held must not leak in
        VirtualAxes.Set("Horizontal", 0);
        VirtualAxes.Set("Vertical", 0);
        return EnemyArena.Start([PlayerAt(playerAt), .. children]);
    }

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
