using System.Runtime.CompilerServices;

namespace Hush.Bench;

/// <summary>
/// The game's classes and the bench's own components join the class registry as this assembly
/// loads: in the profiler's process and in each BenchmarkDotNet child process, whose Main is
/// generated and never runs ours.
/// </summary>
static class BenchClasses
{
    [ModuleInitializer]
    internal static void Register()
    {
        GameClasses.Register();
        ClassRegistry.AddAssembly(typeof(BenchClasses).Assembly);
    }
}
