using System.Globalization;
using System.Text;

namespace TableFlick.Engine.Diagnostics;

/// <summary>
/// Appends lines to a file, flushed line by line so a crash loses nothing already logged. When the file would pass
/// <see cref="MaxBytes"/> it is renamed to "name.1" (the older ones move up to "name.2"…) and a new one is begun; only
/// <see cref="KeptFiles"/> old files are kept.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 2 * 1024 * 1024;

    public const int DefaultKeptFiles = 3;

    private readonly string _path;
    private StreamWriter? _writer;
    private long _length;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes, int keptFiles = DefaultKeptFiles)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        ArgumentOutOfRangeException.ThrowIfNegative(keptFiles);
        _path = Path.GetFullPath(path);
        MaxBytes = maxBytes;
        KeptFiles = keptFiles;
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        Open();
        if (_length >= maxBytes)
        {
            Rotate();
        }
    }

    public long MaxBytes { get; }

    public int KeptFiles { get; }

    public void Write(LogLevel level, string message)
    {
        // The date's parts one by one: a date pattern is compiled at run time on first use, as the window waits.
        var now = DateTime.Now;
        var line = string.Create(
            CultureInfo.InvariantCulture,
            $"{now.Year:D4}-{now.Month:D2}-{now.Day:D2} {now.Hour:D2}:{now.Minute:D2}:{now.Second:D2}.{now.Millisecond:D3} {LogLevelNames.Of(level),-7} {message}");
        var bytes = Encoding.UTF8.GetByteCount(line) + 1;
        try
        {
            if (_length > 0 && _length + bytes > MaxBytes)
            {
                Rotate();
            }

            _writer?.WriteLine(line);
            _length += bytes;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // A full or vanished disk must not take the game down with it; the console sink still has the line.
        }
    }

    public void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
    }

    private void Open()
    {
        var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _length = stream.Length;
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    private void Rotate()
    {
        Dispose();
        try
        {
            if (KeptFiles == 0)
            {
                File.Delete(_path);
            }
            else
            {
                File.Delete(OldFile(KeptFiles));
                for (var i = KeptFiles - 1; i >= 1; i--)
                {
                    if (File.Exists(OldFile(i)))
                    {
                        File.Move(OldFile(i), OldFile(i + 1));
                    }
                }

                File.Move(_path, OldFile(1));
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // Left as it is: the log goes on growing in the same file rather than stopping.
        }

        Open();
    }

    private string OldFile(int index) => string.Create(CultureInfo.InvariantCulture, $"{_path}.{index}");
}
