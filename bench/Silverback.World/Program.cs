/*
 * Passes the command line to WorldBenchmark.Run and returns its exit code.
 */
namespace Silverback.World;

public static class Program
{
    public static int Main(string[] args) => WorldBenchmark.Run(args);
}
