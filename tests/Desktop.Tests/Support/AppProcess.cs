using System.Collections.Concurrent;
using System.Diagnostics;

namespace TableFlick.Desktop.Tests.Support;

/// <summary>The game's executable run as a child process, its console log collected line by line; killed by pid if it outlives the test.</summary>
public sealed class AppProcess : IDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly string _home;
    private readonly bool _ownsHome;

    private AppProcess(Process process, string home, bool ownsHome)
    {
        _process = process;
        _home = home;
        _ownsHome = ownsHome;
        _process.OutputDataReceived += (_, e) => Collect(e.Data);
        _process.ErrorDataReceived += (_, e) => Collect(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    public IReadOnlyCollection<string> Lines => _lines;

    public string Output => string.Join('\n', _lines);

    /// <summary>The built executable's assembly, from the App project's output for this configuration.</summary>
    public static string AppAssembly
    {
        get
        {
#if DEBUG
            const string configuration = "Debug";
#else
            const string configuration = "Release";
#endif
            var path = Path.Combine(RepositoryRoot(), "src", "App", "bin", configuration, "net10.0", "TableFlick.dll");
            return File.Exists(path) ? path : throw new FileNotFoundException("The App is not built; build the test project (it builds the App).", path);
        }
    }

    /// <summary>Starts the App with <paramref name="arguments"/>; its data and log go to a fresh folder of its own.</summary>
    public static AppProcess Start(IReadOnlyDictionary<string, string> environment, params string[] arguments) =>
        Start(Directory.CreateTempSubdirectory("tableflick-test-").FullName, ownsHome: true, environment, arguments);

    /// <summary>Starts the App with its data, settings and log in <paramref name="home"/>, which outlives it (a restart finds them).</summary>
    public static AppProcess StartIn(string home, IReadOnlyDictionary<string, string> environment, params string[] arguments) =>
        Start(home, ownsHome: false, environment, arguments);

    /// <summary>Where the App's settings file is.</summary>
    public static string SettingsFileIn(string home) => Path.Combine(home, "config", "tableflick", "settings.json");

    private static AppProcess Start(string home, bool ownsHome, IReadOnlyDictionary<string, string> environment, string[] arguments)
    {
        // Started from its home, like a player's App from theirs: whatever it writes into its working folder stays there.
        // A test run started in the background (a script's "&") ignores SIGINT, and a child inherits that: the App gets
        // SIGINT's default back, as when started from a terminal, so Ctrl+C and the tests' INT reach it.
        var start = new ProcessStartInfo("env")
        {
            WorkingDirectory = home,
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        start.ArgumentList.Add("--default-signal=INT");
        start.ArgumentList.Add("dotnet");
        start.ArgumentList.Add(AppAssembly);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }

        start.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        start.Environment["HOME"] = home;
        var process = Process.Start(start) ?? throw new InvalidOperationException("Could not start the App.");
        return new AppProcess(process, home, ownsHome);
    }

    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            return false;
        }

        _process.WaitForExit();
        return true;
    }

    /// <summary>Waits for a log line containing <paramref name="text"/>; false if the App exits or the time runs out first.</summary>
    public bool WaitForLine(string text, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (HasLine(text))
            {
                return true;
            }

            if (_process.HasExited)
            {
                _process.WaitForExit();
                return HasLine(text);
            }

            Pace.BetweenPolls(50);
        }

        return HasLine(text);
    }

    public bool HasLine(string text)
    {
        foreach (var line in _lines)
        {
            if (line.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Exited meanwhile.
        }

        _process.Dispose();
        if (!_ownsHome)
        {
            return;
        }

        try
        {
            Directory.Delete(_home, recursive: true);
        }
        catch (IOException)
        {
            // A log still held open; the temp folder is cleaned by the system.
        }
    }

    public static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "TableFlick.sln")))
            {
                return folder.FullName;
            }
        }

        throw new DirectoryNotFoundException("TableFlick.sln not found above the test's folder.");
    }

    private void Collect(string? line)
    {
        if (line is not null)
        {
            _lines.Enqueue(line);
        }
    }
}
