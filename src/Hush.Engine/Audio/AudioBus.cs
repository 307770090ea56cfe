namespace Hush.Engine;

/// <summary>The group a source's sound is mixed in; each group has its own volume (<see cref="AudioSystem.SetBusVolume"/>).</summary>
public enum AudioBus
{
    /// <summary>Sound effects: everything that is not music.</summary>
    Effects = 0,
    Music = 1,
}
