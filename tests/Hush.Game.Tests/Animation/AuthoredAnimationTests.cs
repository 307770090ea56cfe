/*
 * Guards the contract between the game code and the authored animation files, which meet only
 * through strings. The first tests load the files and look up parameters and states by name, so a
 * renamed or retyped entry fails here and not during play. The last one runs the player controller
 * on a rig to see that states played by name are entered and left again.
 */
namespace Hush.Game.Tests.Animation;

public class AuthoredAnimationTests
{
    [Fact]
    public void Every_clip_and_controller_in_the_animations_folder_loads()
    {
        var db = AuthoredAnimation.Assets;
        var clips = db.List("Animations", AnimationClipLoader.Extension);
        var controllers = db.List("Animations", AnimatorControllerLoader.Extension);
        Assert.NotEmpty(clips);
        // Compares the exact list in order, so a controller added to or removed from the folder
        // needs a change here; clips are only required to exist and load.
        Assert.Equal(["Animations/Bunker", "Animations/Enemy", "Animations/Player"], controllers);
        foreach (var c in clips) Assert.NotNull(db.Load<AnimationClip>(c));
        foreach (var c in controllers) Assert.NotNull(db.Load<AnimatorController>(c));
    }

    [Theory]
    [InlineData("Player", "MoveState", AnimatorParameterType.Float)]
    [InlineData("Player", "MoveSpeed", AnimatorParameterType.Float)]
    [InlineData("Player", "Attack", AnimatorParameterType.Trigger)]
    [InlineData("Player", "StealthAttack", AnimatorParameterType.Trigger)]
    [InlineData("Player", "WeaponId", AnimatorParameterType.Int)]
    [InlineData("Player", "StealthKill", AnimatorParameterType.Trigger)]
    [InlineData("Player", "StealthKillId", AnimatorParameterType.Int)]
    [InlineData("Player", "StealthAnimationId", AnimatorParameterType.Int)]
    [InlineData("Player", "Damage", AnimatorParameterType.Trigger)]
    [InlineData("Player", "Death", AnimatorParameterType.Trigger)]
    [InlineData("Player", "Idle", AnimatorParameterType.Trigger)]
    [InlineData("Player", "Move", AnimatorParameterType.Trigger)]
    [InlineData("Enemy", "MoveState", AnimatorParameterType.Float)]
    [InlineData("Enemy", "MoveSpeed", AnimatorParameterType.Float)]
    [InlineData("Enemy", "Damage", AnimatorParameterType.Trigger)]
    [InlineData("Enemy", "Attack", AnimatorParameterType.Trigger)]
    [InlineData("Enemy", "Scream", AnimatorParameterType.Trigger)]
    [InlineData("Enemy", "StealthDeath", AnimatorParameterType.Trigger)]
    [InlineData("Enemy", "StealthAnimationId", AnimatorParameterType.Int)]
    [InlineData("Enemy", "StealthDeathId", AnimatorParameterType.Int)]
    [InlineData("Bunker", "Open", AnimatorParameterType.Trigger)]
    public void The_parameters_the_game_uses_exist_with_their_kinds(string controller, string parameter, AnimatorParameterType type)
    {
        // Single with a filter fails on a missing parameter and also on one declared twice.
        var p = Assert.Single(AuthoredAnimation.Controller(controller).ParameterList, x => x.Name == parameter);
        Assert.Equal(type, p.Type);
    }

    /// <summary>
    /// The layer matters as much as the name: the enemy needs a Movement state on both layers,
    /// because each layer has to come back to its own.
    /// </summary>
    [Theory]
    [InlineData("Player", 0, "Movement")]
    [InlineData("Player", 0, "Idle")]
    [InlineData("Player", 0, "Move")]
    [InlineData("Player", 0, "StealthKill")]
    [InlineData("Player", 1, "Attack")]
    [InlineData("Enemy", 0, "Movement")]
    [InlineData("Enemy", 1, "Movement")]
    [InlineData("Enemy", 0, "Scream")]
    [InlineData("Bunker", 0, "Open")]
    public void The_states_the_game_asks_for_are_on_their_layers(string controller, int layer, string state) =>
        Assert.True(AuthoredAnimation.Controller(controller).HasState(layer, state));

    [Fact]
    public void The_player_plays_the_first_state_of_each_status_name_and_returns_to_movement()
    {
        using var host = new HeadlessHost();
        var a = AuthoredAnimation.Character(host.World, "Player");
        foreach (var status in new[] { "Idle", "Move", "Attack", "StealthKill" })
        {
            a.Play(status);
            // No layer is passed to Play, so it has to find the one that holds the state: Attack
            // is on layer 1, the others on layer 0. The check comes before any step, so the state
            // must be entered at once.
            Assert.True(a.IsInState(status == "Attack" ? 1 : 0, status), status);
        }
        // StealthKill took over layer 0 but left the Attack on layer 1 running, so both layers
        // have to find their way back.
        host.StepUntil(() => a.IsInState(0, "Movement") && a.IsInState(1, "Movement"), 300, "back to movement");
    }
}
