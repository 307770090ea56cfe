namespace Hush.Desktop.Tests;

/// <summary>
/// The tests that start the program on a virtual screen take turns: two `xvfb-run -a` started at
/// once can pick the same free display, and one of them then loses its screen.
/// </summary>
[CollectionDefinition(Name)]
public sealed class VirtualScreenCollection
{
    public const string Name = "Virtual screen";
}
