using System.Globalization;

namespace TableFlick.Engine.Diagnostics;

/// <summary>
/// The diagnostic log: one sink list. Start-up work on worker threads (the preference store, the fonts, the sound device)
/// writes to it beside the main thread, so a line is written whole to every sink before the next begins.
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = [];
    private readonly Lock _writing = new();

    public void AddSink(ILogSink sink)
    {
        lock (_writing)
        {
            _sinks.Add(sink);
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>An interpolated line, its numbers in the invariant culture.</summary>
    public void Info(InvariantText message) => Write(LogLevel.Info, message.ToStringAndClear());

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Warning(InvariantText message) => Write(LogLevel.Warning, message.ToStringAndClear());

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Error(InvariantText message) => Write(LogLevel.Error, message.ToStringAndClear());

    public void Write(LogLevel level, string message)
    {
        lock (_writing)
        {
            foreach (var sink in _sinks)
            {
                sink.Write(level, message);
            }
        }
    }
}

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

internal static class LogLevelNames
{
    // Named by hand: an enum's own formatting is compiled at run time on first use, and the first lines are written
    // while the window waits.
    public static string Of(LogLevel level) => level switch
    {
        LogLevel.Info => "Info",
        LogLevel.Warning => "Warning",
        LogLevel.Error => "Error",
        _ => ((int)level).ToString(CultureInfo.InvariantCulture),
    };
}

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>Keeps every line in memory; tests read it.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<string> _lines = [];

    public IReadOnlyList<string> Lines => _lines;

    public void Write(LogLevel level, string message) => _lines.Add(message);

    public void Clear() => _lines.Clear();
}

/// <summary>Writes lines to the console, errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var writer = level == LogLevel.Error ? Console.Error : Console.Out;
        writer.WriteLine(level == LogLevel.Info ? message : $"{LogLevelNames.Of(level)}: {message}");
    }
}
