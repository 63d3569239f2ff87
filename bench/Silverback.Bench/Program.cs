/*
 * Hands the first command-line argument to one benchmark and passes the remaining arguments on to
 * it. The integer that the benchmark returns becomes the exit code of the process, so a script can
 * tell a failed run from a good one.
 */
namespace Silverback.Bench;

/// <summary>One subcommand per benchmark: <c>dotnet run -c Release --project bench/Silverback.Bench -- NAME</c>.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string name = args.Length > 0 ? args[0] : "";
        // Drops the subcommand, so a benchmark sees only its own options: "render --herd 50"
        // reaches RenderBench.Run as "--herd 50".
        var rest = args.Length > 1 ? args[1..] : Array.Empty<string>();
        switch (name)
        {
            case "render":
                return RenderBench.Run(rest);
            case "world":
                return WorldBenchmark.Run(rest);
            case "alloc":
                return AllocBench.Run(rest);
            case "all":
                return AllBench.Run(rest);
            case "frame":
                return FrameBench.Run(rest);
            case "frame-level":
                return FrameBench.RunLevelChild(rest);
            // Takes no options: it prints one tagged result row on standard output, in the form
            // WindowBench.Child reads back from a child process.
            case "window-startup":
                return WindowBench.RunStartupChild();
            case "herbivores":
                return HerbivoreBenchmark.Run(rest);
            case "quality":
                return QualityBench.Run(rest);
            default:
                Console.Error.WriteLine("usage: Silverback.Bench <benchmark> [options]");
                Console.Error.WriteLine("  render   frame times of the showcase with a few thousand parts, beside a plain Raylib loop");
                Console.Error.WriteLine("  world    simulation cost per frame for 1,000 and 10,000 agents, and their ratio");
                Console.Error.WriteLine("  frame    every level in the window beside a minimal program, with budgets [--levels L,..] [--sizes WxH,..] [--quick] [--no-timing-budget] [--out DIR]");
                Console.Error.WriteLine("  all      every figure in one table: levels, herds, the window, start-up, memory [--out DIR] [--quick]");
                Console.Error.WriteLine("  herbivores  cost of a frame of herbivores at 100, 1,000 and 10,000 animals, and the growth to the largest");
                Console.Error.WriteLine("  quality  frame times of a boss level at low, medium and high graphics quality (needs DISPLAY)");
                // The conditional binds last: no name, "-h" or "--help" gives 0, while an unknown
                // name such as "rendr" gives 2.
                return name.Length == 0 || name is "-h" or "--help" ? 0 : 2;
        }
    }
}
