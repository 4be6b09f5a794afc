using BenchmarkDotNet.Running;

namespace Hush.Benchmarks;

/// <summary>Runs the benchmarks of this assembly; pass --filter to pick some (for example --filter *Physics*).</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
