/*
 * Hands the arguments after the first to the run that the first one names, and returns that run's
 * result as the process exit code. In StoreCheck and Soak 0 means passed and 1 means failed, while
 * 2 marks a command line that could not be used.
 */
namespace Silverback.Proof;

/// <summary>One subcommand per run: <c>dotnet run --project tools/Silverback.Proof -- NAME</c>.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string name = args.Length > 0 ? args[0] : "";
        var rest = args.Length > 1 ? args[1..] : Array.Empty<string>();
        switch (name)
        {
            case "store-check":
                return StoreCheck.Run(rest);
            case "bad-files":
                return BadFiles.Run(rest);
            case "soak":
                return Soak.Run(rest);
            case "ad-faults":
                return AdFaults.Run(rest);
            default:
                Console.Error.WriteLine("usage: Silverback.Proof <run> [options]");
                Console.Error.WriteLine("  store-check DIR [--state FILE]   is progress.db whole, and did it move only as the game allows since the last check");
                Console.Error.WriteLine("  bad-files GAME.dll [--only FILE]  every data file replaced by garbage, empty, truncated, huge, a folder, unreadable; a read-only folder");
                Console.Error.WriteLine("  soak [--hours 2] [--every-minutes 10] [--offline] [--ad-fill R]  a looping campaign, headless; objects, heap and memory must stay flat");
                Console.Error.WriteLine("  ad-faults                        the campaign with no fill, half fill, 10 s latency and throwing listeners");
                // No name at all, -h and --help count as asking for help and exit 0; an unknown
                // name such as "sok" exits 2, so a script notices the typo.
                return name.Length == 0 || name is "-h" or "--help" ? 0 : 2;
        }
    }
}
