/*
 * Passes the command-line arguments to BenchmarkDotNet, which selects this assembly's benchmarks
 * to run.
 */
namespace Orv.Bench;

public static class BenchProgram
{
    public static void Main(string[] args) =>
        BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
}
