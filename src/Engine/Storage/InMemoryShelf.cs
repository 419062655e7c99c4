/*
 * Keeps each file as a growing MemoryStream in a dictionary with case-sensitive names, and stamps
 * it from a counter instead of the clock. Create hands out a write-only wrapper over the stored
 * stream, while OpenRead hands out a copy of its bytes. List sorts by those stamps, so the file
 * created or put last comes first.
 */
namespace TableFlick.Engine.Storage;

/// <summary>A shelf in memory, for tests and headless runs; what a writer has written is readable at once.</summary>
public sealed class InMemoryShelf : IFileShelf
{
    private readonly Dictionary<string, (MemoryStream Bytes, DateTime WrittenUtc)> _files = new(StringComparer.Ordinal);
    /// <summary>
    /// The first file is stamped one second after the Unix epoch, the second two seconds after;
    /// replacing a file gives it a new stamp.
    /// </summary>
    private long _writes;

    public Stream Create(string name)
    {
        var bytes = new MemoryStream();
        _files[ShelfNames.Checked(name)] = (bytes, NextStamp());
        // List reads the stream's Length, which throws once a MemoryStream is closed, so the
        // caller's close must not reach it.
        return new KeptOpenStream(bytes);
    }

    /// <summary>
    /// ToArray takes a snapshot: bytes written after this call do not show in a reader already
    /// open.
    /// </summary>
    public Stream OpenRead(string name) =>
        _files.TryGetValue(ShelfNames.Checked(name), out var file)
            ? new MemoryStream(file.Bytes.ToArray(), writable: false)
            : throw new FileNotFoundException($"No file \"{name}\" on the shelf.", name);

    public void Rename(string oldName, string newName)
    {
        if (!_files.Remove(ShelfNames.Checked(oldName), out var file))
        {
            throw new FileNotFoundException($"No file \"{oldName}\" on the shelf.", oldName);
        }

        // The stamp moves along with the bytes, so renaming does not change the file's place by
        // age; a file already under the new name is replaced.
        _files[ShelfNames.Checked(newName)] = file;
    }

    public void Delete(string name) => _files.Remove(ShelfNames.Checked(name));

    public IReadOnlyList<ShelfEntry> List() =>
        _files.Select(static pair => new ShelfEntry(pair.Key, pair.Value.Bytes.Length, pair.Value.WrittenUtc))
            .OrderByDescending(static entry => entry.WrittenUtc)
            .ThenByDescending(static entry => entry.Name, StringComparer.Ordinal)
            .ToList();

    /// <summary>Puts <paramref name="bytes"/> on the shelf as a file written now (tests).</summary>
    public void Put(string name, byte[] bytes)
    {
        var stream = new MemoryStream();
        stream.Write(bytes);
        _files[ShelfNames.Checked(name)] = (stream, NextStamp());
    }

    // Files made one after another sort in that order, however fast the test.
    private DateTime NextStamp() => DateTime.UnixEpoch.AddSeconds(++_writes);

    /// <summary>Closing the writer keeps the bytes on the shelf.</summary>
    private sealed class KeptOpenStream(MemoryStream inner) : Stream
    {
        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => inner.Length;

        public override long Position
        {
            // Equals the bytes written so far, as the writer only appends.
            get => inner.Position;
            set => throw new NotSupportedException();
        }

        public override void Flush()
        {
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);

        public override void Write(ReadOnlySpan<byte> buffer) => inner.Write(buffer);
    }
}
