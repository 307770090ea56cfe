namespace Hush.Engine;

/// <summary>What a source does while the world's sound is paused (<see cref="AudioSystem.Paused"/>).</summary>
public enum AudioPauseMode
{
    /// <summary>Its voices stand still, silent, and go on from where they were on resume; plays asked for meanwhile wait too.</summary>
    Hold,
    /// <summary>Plays on, faded down to <see cref="AudioSystem.DuckLevel"/> (music under a pause menu).</summary>
    Duck,
    /// <summary>Unaffected (the menu's own sounds).</summary>
    Play,
}
