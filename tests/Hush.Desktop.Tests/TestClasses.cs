using System.Runtime.CompilerServices;

namespace Hush.Desktop.Tests;

/// <summary>The program's classes and checks join the class registry as the tests load, since most tests here skip Main.</summary>
static class TestClasses
{
#pragma warning disable CA2255 // a test assembly is this process's program: it registers its classes as it loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => Program.RegisterClasses();
}
