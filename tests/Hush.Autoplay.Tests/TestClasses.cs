using System.Runtime.CompilerServices;

namespace Hush.Autoplay.Tests;

/// <summary>The game's classes join the class registry as the tests load, as the program names them at start-up.</summary>
static class TestClasses
{
#pragma warning disable CA2255 // a test assembly is this process's program: it registers its classes as it loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => GameClasses.Register();
}
