/*
 * Starts a program with captured output, waits for it within a limit and hands back its exit code
 * and text, and separately looks a program up on the PATH so that a caller can find out first
 * whether it is there.
 */
using System.Diagnostics;

namespace TableFlick.Desktop.Tests.Support;

/// <summary>Runs a short command-line tool with a time limit and returns its output; a hung tool is killed.</summary>
public static class Tool
{
    /// <param name="inherit">False to start the tool with only <paramref name="environment"/>, nothing of this process's own.</param>
    public static (int ExitCode, string Output) Run(string file, string arguments, IReadOnlyDictionary<string, string>? environment = null, int timeoutMs = 10_000, bool inherit = true)
    {
        var start = new ProcessStartInfo(file, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (!inherit)
        {
            start.Environment.Clear();
        }

        // Set after any clearing, so these values replace inherited ones of the same name.
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException($"Could not start {file}.");
        // Both pipes are drained while the tool runs: one left unread could fill up, block the
        // tool's writing and turn a healthy run into a timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutMs))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(2000);
            return (-1, $"{file} {arguments}: timed out after {timeoutMs} ms");
        }

        process.WaitForExit();
        return (process.ExitCode, output.Result + error.Result);
    }

    public static bool Exists(string name)
    {
        // An unset PATH counts as empty, so nothing is found.
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (File.Exists(Path.Combine(folder, name)))
            {
                return true;
            }
        }

        return false;
    }
}
