using System.Runtime.CompilerServices;

namespace Hush.Game.Tests.Support;

/// <summary>The game's classes, as the program names them, and this project's fixtures join the class registry as the tests load.</summary>
static class TestClasses
{
#pragma warning disable CA2255 // a test assembly is this process's program: it registers its classes as it loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        GameClasses.Register();
        ClassRegistry.AddAssembly(typeof(TestClasses).Assembly);
    }
}
