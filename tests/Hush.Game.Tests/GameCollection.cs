namespace Hush.Game.Tests;

/// <summary>
/// Every game test class joins this collection: the game keeps process-wide statics (the progress
/// record, the singletons), so game tests run one at a time and never mix worlds.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "Game";
}
