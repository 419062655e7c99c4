/*
 * Maps shelf names to files directly inside one folder, checking each name before it becomes a
 * path; listing a folder that does not exist yet gives an empty list.
 */
namespace TableFlick.Engine.Storage;

/// <summary>A shelf kept in one folder on disk, made when the first file is written.</summary>
public sealed class FolderShelf(string folder) : IFileShelf
{
    /// <summary>
    /// Made absolute once, so a later change of the current directory does not move the shelf.
    /// </summary>
    public string Folder { get; } = Path.GetFullPath(folder);

    public Stream Create(string name)
    {
        // Checked first, so a refused name creates no folder.
        var path = PathOf(name);
        Directory.CreateDirectory(Folder);
        return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 4096);
    }

    /// <summary>
    /// Sharing write access lets a reader open a file whose writer is still open.
    /// </summary>
    public Stream OpenRead(string name) => new FileStream(PathOf(name), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);

    public void Rename(string oldName, string newName) => File.Move(PathOf(oldName), PathOf(newName), overwrite: true);

    public void Delete(string name) => File.Delete(PathOf(name));

    public IReadOnlyList<ShelfEntry> List()
    {
        if (!Directory.Exists(Folder))
        {
            return [];
        }

        return new DirectoryInfo(Folder).EnumerateFiles()
            .Select(static file => new ShelfEntry(file.Name, file.Length, file.LastWriteTimeUtc))
            .OrderByDescending(static entry => entry.WrittenUtc)
            .ThenByDescending(static entry => entry.Name, StringComparer.Ordinal)
            .ToList();
    }

    private string PathOf(string name) => Path.Combine(Folder, ShelfNames.Checked(name));
}
