using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;
using TableFlick.Engine.Diagnostics;

namespace TableFlick.Engine.Storage;

/// <summary>
/// Pictures the program made once (painted art, rasterised labels), kept on disk so that a later launch of the same
/// build reads them back instead of loading the libraries that made them. Entries live in a folder of their build's
/// own (the game's version and code), in a folder of what else they depend on (the fonts); the first launch of a build
/// clears the other builds' folders out, and a change of fonts the old fonts' folder. An entry that cannot be read or
/// fails its check counts as missing, and one that cannot be written is left out: the cache never stops the game.
/// Entries are written on a worker, one after another; disposing waits for those still to write, and drops any asked
/// for later (a picture the background build paints while the game closes).
/// </summary>
public sealed class ContentCache : IDisposable
{
    private const uint Magic = 0x31434654;
    private const int HeaderBytes = 12;
    private const int CheckBytes = 8;
    private const string TemporarySuffix = ".tmp";
    private static readonly TimeSpan LastWrites = TimeSpan.FromSeconds(5);

    // A half-written entry older than this is a closed launch's leftover, not another launch's write in progress.
    private static readonly TimeSpan StaleTemporary = TimeSpan.FromMinutes(1);

    private readonly Task<Shelf?> _shelf;
    private readonly Log _log;
    private readonly Lock _queueing = new();
    private Task _writing = Task.CompletedTask;
    private bool _closed;
    private int _misses;
    private int _writeFailureReported;

    /// <summary>
    /// Opens the cache under <paramref name="root"/> on worker threads, so that a start does not wait for it.
    /// <paramref name="build"/> names the build; <paramref name="variant"/> (null when the pictures' other
    /// dependencies cannot be told, and then nothing is cached) may take a few milliseconds to work out, and whether
    /// this is a later launch does not wait for it.
    /// </summary>
    public ContentCache(string root, Func<string> build, Func<string?> variant, Log log)
    {
        _log = log;
        var buildFolder = Task.Run(() => Path.Combine(root, FileName(build())));
        Warm = buildFolder.ContinueWith(static folder => HasEntries(folder.Result), TaskScheduler.Default);
        // Opened once the launch is known to be a first or a later one: opening makes the folders it looks for.
        _shelf = Warm.ContinueWith(_ => Open(root, buildFolder.Result, variant), TaskScheduler.Default);
        Kept = KeptEntries();
    }

    /// <summary>
    /// Whether an earlier launch of this build kept anything (with the same fonts or not): a later launch. Known
    /// before the fonts are told, for a first launch's quick miss; that the fonts' entries are there is <see cref="Kept"/>.
    /// </summary>
    public Task<bool> Warm { get; }

    /// <summary>
    /// Whether an earlier launch of this build with the same fonts kept entries: only then can the libraries that make
    /// them go unloaded. It waits for the fonts to be told: wait for it on a worker.
    /// </summary>
    public Task<bool> Kept { get; }

    // A build folder that held nothing holds no fonts' folder either: a first launch knows at once, without the fonts.
    private async Task<bool> KeptEntries() => await Warm.ConfigureAwait(false) && await _shelf.ConfigureAwait(false) is { HeldEntries: true };

    /// <summary>How many entries were asked for and not found (each one then made, with the libraries that make it).</summary>
    public int Misses => Volatile.Read(ref _misses);

    /// <summary>The stored bytes of <paramref name="key"/> (a slice of the entry as read), or null.</summary>
    public ArraySegment<byte>? Read(string key)
    {
        var stored = ReadEntry(key);
        if (stored is null)
        {
            Interlocked.Increment(ref _misses);
        }

        return stored;
    }

    /// <summary>
    /// Stores the pieces <paramref name="payload"/> gives (asked for on a worker) one after another under
    /// <paramref name="key"/>, replacing what was there; whole or not at all. The pieces are written as they are, not copied.
    /// Once the cache is disposed nothing more is written: the threads that would write it end with the program.
    /// </summary>
    public void Write(string key, Func<ReadOnlyMemory<byte>[]> payload)
    {
        lock (_queueing)
        {
            if (_closed)
            {
                return;
            }

            _writing = _writing.ContinueWith(_ => WriteNow(key, payload()), TaskScheduler.Default);
        }
    }

    /// <summary>Waits, for a few seconds at most, for the cache's opening and the entries still to write.</summary>
    public void Dispose()
    {
        Task writing;
        lock (_queueing)
        {
            _closed = true;
            writing = _writing;
        }

        _ = Task.WhenAll(_shelf, writing).Wait(LastWrites);
    }

    private void WriteNow(string key, ReadOnlyMemory<byte>[] payload)
    {
        if (_shelf.GetAwaiter().GetResult() is not { } shelf)
        {
            return;
        }

        var name = FileName(key);
        var path = Path.Combine(shelf.Folder, name);
        var temporary = $"{path}.{Environment.ProcessId}{TemporarySuffix}";
        try
        {
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                WriteEntry(file, key, payload);
            }

            File.Move(temporary, path, overwrite: true);
            shelf.Add(name);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            if (Interlocked.Exchange(ref _writeFailureReported, 1) == 0)
            {
                _log.Warning($"Pictures are not kept on disk for the next launch: {error.Message}");
            }
        }
    }

    // Magic, key length, payload length, key, payload, then a check of all of it.
    private static void WriteEntry(Stream file, string key, ReadOnlyMemory<byte>[] payload)
    {
        var keyBytes = Encoding.UTF8.GetBytes(key);
        var head = new byte[HeaderBytes + keyBytes.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(head, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(4), keyBytes.Length);
        BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(8), payload.Sum(static piece => piece.Length));
        keyBytes.CopyTo(head.AsSpan(HeaderBytes));
        var check = new XxHash64();
        check.Append(head);
        file.Write(head);
        foreach (var piece in payload)
        {
            check.Append(piece.Span);
            file.Write(piece.Span);
        }

        Span<byte> sum = stackalloc byte[CheckBytes];
        BinaryPrimitives.WriteUInt64LittleEndian(sum, check.GetCurrentHashAsUInt64());
        file.Write(sum);
    }

    /// <summary>The payload of an entry written for <paramref name="key"/>, or null when it is another key's, cut short or damaged.</summary>
    internal static ArraySegment<byte>? Payload(string key, byte[] entry)
    {
        if (entry.Length < HeaderBytes + CheckBytes || BinaryPrimitives.ReadUInt32LittleEndian(entry) != Magic)
        {
            return null;
        }

        var keyLength = BinaryPrimitives.ReadInt32LittleEndian(entry.AsSpan(4));
        var payloadLength = BinaryPrimitives.ReadInt32LittleEndian(entry.AsSpan(8));
        if (keyLength < 0 || payloadLength < 0 || (long)HeaderBytes + keyLength + payloadLength + CheckBytes != entry.Length)
        {
            return null;
        }

        var checkAt = entry.Length - CheckBytes;
        if (BinaryPrimitives.ReadUInt64LittleEndian(entry.AsSpan(checkAt)) != XxHash64.HashToUInt64(entry.AsSpan(0, checkAt))
            || !entry.AsSpan(HeaderBytes, keyLength).SequenceEqual(Encoding.UTF8.GetBytes(key)))
        {
            return null;
        }

        return new ArraySegment<byte>(entry, HeaderBytes + keyLength, payloadLength);
    }

    internal static string FileName(string key) => Convert.ToHexStringLower(XxHash128.Hash(Encoding.UTF8.GetBytes(key)));

    private ArraySegment<byte>? ReadEntry(string key)
    {
        // A first launch finds nothing, and need not wait for the fonts to be told to know it.
        if (!Warm.GetAwaiter().GetResult())
        {
            return null;
        }

        var name = FileName(key);
        if (_shelf.GetAwaiter().GetResult() is not { } shelf || !shelf.Holds(name))
        {
            return null;
        }

        try
        {
            return Payload(key, File.ReadAllBytes(Path.Combine(shelf.Folder, name)));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static bool HasEntries(string folder)
    {
        try
        {
            return Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder).Any();
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private Shelf? Open(string root, string buildFolder, Func<string?> variant)
    {
        try
        {
            if (variant() is not { } key)
            {
                return null;
            }

            var name = FileName(key);
            var folder = Path.Combine(buildFolder, name);
            if (!Directory.Exists(folder))
            {
                ClearOthers(root, Path.GetFileName(buildFolder));
                ClearOthers(buildFolder, name);
                Directory.CreateDirectory(folder);
            }

            // Names looked up once, so that a picture never kept costs no look at the disk.
            return new Shelf(folder, EntryNames(folder));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Pictures are not kept on disk: {error.Message}");
            return null;
        }
    }

    // Half-written entries are no entries; those a closed launch left behind are removed on the way.
    private static List<string> EntryNames(string folder)
    {
        var names = new List<string>();
        foreach (var file in new DirectoryInfo(folder).EnumerateFiles())
        {
            if (!file.Name.EndsWith(TemporarySuffix, StringComparison.Ordinal))
            {
                names.Add(file.Name);
            }
            else if (DateTime.UtcNow - file.LastWriteTimeUtc > StaleTemporary)
            {
                TryDelete(file.FullName);
            }
        }

        return names;
    }

    // Only folders named as this cache names them: anything else under the root is not the cache's to remove.
    private static void ClearOthers(string parent, string keep)
    {
        if (!Directory.Exists(parent))
        {
            return;
        }

        foreach (var folder in Directory.EnumerateDirectories(parent))
        {
            var name = Path.GetFileName(folder);
            if (name != keep && name.Length == keep.Length && name.All(Uri.IsHexDigit))
            {
                try
                {
                    Directory.Delete(folder, recursive: true);
                }
                catch (Exception error) when (error is IOException or UnauthorizedAccessException)
                {
                    // Another launch may be using it still; the next first launch of a build tries again.
                }
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // Left for the next clear-out of the folder.
        }
    }

    /// <summary>The folder entries are kept in, and the names of those in it.</summary>
    private sealed class Shelf(string folder, IReadOnlyCollection<string> names)
    {
        private readonly HashSet<string> _names = new(names, StringComparer.Ordinal);
        private readonly Lock _naming = new();

        public string Folder { get; } = folder;

        /// <summary>Whether the folder held entries when it was opened.</summary>
        public bool HeldEntries { get; } = names.Count > 0;

        public bool Holds(string name)
        {
            lock (_naming)
            {
                return _names.Contains(name);
            }
        }

        public void Add(string name)
        {
            lock (_naming)
            {
                _names.Add(name);
            }
        }
    }
}
