using BenchmarkDotNet.Running;

namespace Hush.Bench;

/// <summary>
/// `dotnet run -c Release --project bench/Hush.Bench -- --filter '*'` runs the BenchmarkDotNet suites;
/// see README.md for the list.
/// </summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
