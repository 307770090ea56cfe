using System.Runtime.CompilerServices;

namespace Hush.Engine.Tests;

/// <summary>The test fixtures' components, state behaviours and folder check join this process's class registry as it loads.</summary>
static class TestClasses
{
#pragma warning disable CA2255 // a test assembly is this process's program: it registers its classes as it loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        ClassRegistry.AddAssembly(typeof(TestClasses).Assembly);
        ClassRegistry.AddFolderCheck(new Assets.RulesFileCheck());
    }
}
