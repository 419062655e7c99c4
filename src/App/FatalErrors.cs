using TableFlick.Engine.Diagnostics;

namespace TableFlick.App;

/// <summary>Whatever ends the program with an exception is written to the log, stack and all, before the program goes.</summary>
public static class FatalErrors
{
    public const int ExitCrash = 70;

    /// <summary>Runs <paramref name="body"/>; an exception out of it is logged and turns into <see cref="ExitCrash"/>.</summary>
    public static int Run(Log log, Func<int> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        try
        {
            return body();
        }
        catch (Exception error)
        {
            Report(log, error);
            return ExitCrash;
        }
    }

    /// <summary>Logs an exception that ends the process from any other thread, until disposed.</summary>
    public static IDisposable WatchOtherThreads(Log log)
    {
        void OnUnhandled(object sender, UnhandledExceptionEventArgs e) => Report(log, e.ExceptionObject);
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        return new Unsubscribe(() => AppDomain.CurrentDomain.UnhandledException -= OnUnhandled);
    }

    private static void Report(Log log, object error)
    {
        var text = $"TableFlick stopped on an error: {error}";
        log.Error(text);
        Console.Error.WriteLine(text);
    }

    private sealed class Unsubscribe(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
