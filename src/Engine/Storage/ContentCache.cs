using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;
using TableFlick.Engine.Diagnostics;

namespace TableFlick.Engine.Storage;

/// <summary>
/// Pictures the program made once (painted art, rasterised labels), kept on disk so that a later launch of the same
/// build reads them back instead of loading the libraries that made them. Entries live in a folder of their build's
/// own, named after a key that covers everything the pictures depend on (the game's version, its code, the fonts);
/// the first launch of a build clears the other builds' folders out. An entry that cannot be read or fails its check
/// counts as missing, and one that cannot be written is left out: the cache never stops the game.
/// </summary>
public sealed class ContentCache
{
    private const uint Magic = 0x31434654;
    private const int HeaderBytes = 12;
    private const int CheckBytes = 8;

    private readonly Task<string?> _folder;
    private readonly Log _log;
    private int _misses;
    private int _writeFailureReported;

    /// <summary>
    /// Opens the cache under <paramref name="root"/> on a worker thread: <paramref name="buildKey"/> (null when the
    /// pictures' dependencies cannot be told, and then nothing is cached) may take a few milliseconds to work out.
    /// </summary>
    public ContentCache(string root, Func<string?> buildKey, Log log)
    {
        _log = log;
        _folder = Task.Run(() => Open(root, buildKey));
        Warm = _folder.ContinueWith(static open => open.Result is { } path && Directory.EnumerateFileSystemEntries(path).Any(), TaskScheduler.Default);
    }

    /// <summary>Whether the build's folder already held entries when the cache was opened: a later launch.</summary>
    public Task<bool> Warm { get; }

    /// <summary>How many entries were asked for and not found (each one then made, with the libraries that make it).</summary>
    public int Misses => Volatile.Read(ref _misses);

    /// <summary>The stored bytes of <paramref name="key"/>, or null.</summary>
    public byte[]? Read(string key)
    {
        var stored = ReadEntry(key);
        if (stored is null)
        {
            Interlocked.Increment(ref _misses);
        }

        return stored;
    }

    /// <summary>Stores <paramref name="payload"/> under <paramref name="key"/>, replacing what was there; whole or not at all.</summary>
    public void Write(string key, ReadOnlySpan<byte> payload)
    {
        if (_folder.GetAwaiter().GetResult() is not { } folder)
        {
            return;
        }

        var path = Path.Combine(folder, FileName(key));
        var temporary = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            File.WriteAllBytes(temporary, Entry(key, payload));
            File.Move(temporary, path, overwrite: true);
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

    internal static byte[] Entry(string key, ReadOnlySpan<byte> payload)
    {
        var keyBytes = Encoding.UTF8.GetBytes(key);
        var entry = new byte[HeaderBytes + keyBytes.Length + payload.Length + CheckBytes];
        BinaryPrimitives.WriteUInt32LittleEndian(entry, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(entry.AsSpan(4), keyBytes.Length);
        BinaryPrimitives.WriteInt32LittleEndian(entry.AsSpan(8), payload.Length);
        keyBytes.CopyTo(entry.AsSpan(HeaderBytes));
        payload.CopyTo(entry.AsSpan(HeaderBytes + keyBytes.Length));
        var checkAt = entry.Length - CheckBytes;
        BinaryPrimitives.WriteUInt64LittleEndian(entry.AsSpan(checkAt), XxHash64.HashToUInt64(entry.AsSpan(0, checkAt)));
        return entry;
    }

    /// <summary>The payload of an entry written for <paramref name="key"/>, or null when it is another key's, cut short or damaged.</summary>
    internal static byte[]? Payload(string key, ReadOnlySpan<byte> entry)
    {
        if (entry.Length < HeaderBytes + CheckBytes || BinaryPrimitives.ReadUInt32LittleEndian(entry) != Magic)
        {
            return null;
        }

        var keyLength = BinaryPrimitives.ReadInt32LittleEndian(entry[4..]);
        var payloadLength = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
        if (keyLength < 0 || payloadLength < 0 || (long)HeaderBytes + keyLength + payloadLength + CheckBytes != entry.Length)
        {
            return null;
        }

        var checkAt = entry.Length - CheckBytes;
        if (BinaryPrimitives.ReadUInt64LittleEndian(entry[checkAt..]) != XxHash64.HashToUInt64(entry[..checkAt])
            || !entry.Slice(HeaderBytes, keyLength).SequenceEqual(Encoding.UTF8.GetBytes(key)))
        {
            return null;
        }

        return entry.Slice(HeaderBytes + keyLength, payloadLength).ToArray();
    }

    internal static string FileName(string key) => Convert.ToHexStringLower(XxHash128.Hash(Encoding.UTF8.GetBytes(key)));

    private byte[]? ReadEntry(string key)
    {
        if (_folder.GetAwaiter().GetResult() is not { } folder)
        {
            return null;
        }

        try
        {
            return Payload(key, File.ReadAllBytes(Path.Combine(folder, FileName(key))));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private string? Open(string root, Func<string?> buildKey)
    {
        try
        {
            if (buildKey() is not { } key)
            {
                return null;
            }

            var name = FileName(key);
            var folder = Path.Combine(root, name);
            if (!Directory.Exists(folder))
            {
                ClearOtherBuilds(root, name);
                Directory.CreateDirectory(folder);
            }

            return folder;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Pictures are not kept on disk: {error.Message}");
            return null;
        }
    }

    // Only folders named as this cache names them: anything else under the root is not the cache's to remove.
    private static void ClearOtherBuilds(string root, string keep)
    {
        if (!Directory.Exists(root))
        {
            return;
        }

        foreach (var folder in Directory.EnumerateDirectories(root))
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
}
