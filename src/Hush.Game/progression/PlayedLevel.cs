/// <summary>
/// A level template played in place of the numbered ones: set on a world before its scene loads
/// (a level being proven, or test-played from the editor), every load of the map builds this one.
/// </summary>
public sealed class PlayedLevel(Template template) : WorldSystem
{
    public Template Template { get; } = template;
}
