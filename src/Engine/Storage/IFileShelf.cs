namespace TableFlick.Engine.Storage;

/// <summary>
/// A shelf of named byte files the game writes and reads as streams, without knowing where they live: a folder on disk
/// in the program, memory in tests. Names are plain file names; one with a path in it is refused.
/// </summary>
public interface IFileShelf
{
    /// <summary>A new file to write; an existing one of that name is replaced.</summary>
    /// <exception cref="IOException">The shelf cannot be written (full, read-only, gone).</exception>
    /// <exception cref="UnauthorizedAccessException">The shelf may not be written.</exception>
    Stream Create(string name);

    /// <exception cref="FileNotFoundException">No file of that name.</exception>
    Stream OpenRead(string name);

    void Rename(string oldName, string newName);

    /// <summary>Removes a file; one that is already gone is no error.</summary>
    void Delete(string name);

    /// <summary>Every file, newest first.</summary>
    IReadOnlyList<ShelfEntry> List();
}

/// <summary>One file of a shelf: its name, size and when it was last written (UTC).</summary>
public readonly record struct ShelfEntry(string Name, long Length, DateTime WrittenUtc);

/// <summary>The rule every shelf applies to a name: a bare file name, nothing that leaves the shelf.</summary>
public static class ShelfNames
{
    public static string Checked(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (name != Path.GetFileName(name) || name is "." or ".." || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains('\\', StringComparison.Ordinal))
        {
            throw new ArgumentException($"\"{name}\" is not a plain file name.", nameof(name));
        }

        return name;
    }
}
