using System.Diagnostics;

namespace Silverback.Desktop.Tests;

/// <summary>
/// The built program as a child process, run from the test's own output folder where the
/// build copies it. Without a display unless one is given, so headless runs need no Xvfb.
/// </summary>
public static class ProgramRun
{
    public static string Program { get; } = Path.Combine(AppContext.BaseDirectory, "silverback.dll");

    /// <summary>Starts the program; the caller waits for it. <paramref name="env"/> adds or (null) removes variables.</summary>
    public static Process Start(string args, IReadOnlyDictionary<string, string?>? env = null, string? workingDir = null)
    {
        if (!File.Exists(Program)) throw new InvalidOperationException($"the built program is missing: {Program}");
        var psi = new ProcessStartInfo("dotnet", $"\"{Program}\" {args}")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        if (workingDir != null) psi.WorkingDirectory = workingDir;
        psi.Environment.Remove("DISPLAY");
        if (env != null)
            foreach (var (k, v) in env)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        return Process.Start(psi) ?? throw new InvalidOperationException("the program did not start");
    }

    /// <summary>Runs the program to its end (at most a minute); exit code, stdout, stderr.</summary>
    public static (int Code, string Out, string Err) Run(string args, IReadOnlyDictionary<string, string?>? env = null, string? workingDir = null)
    {
        using var p = Start(args, env, workingDir);
        return Finish(p, args);
    }

    public static (int Code, string Out, string Err) Finish(Process p, string args)
    {
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(true);
            throw new TimeoutException($"silverback {args} did not finish in a minute");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
