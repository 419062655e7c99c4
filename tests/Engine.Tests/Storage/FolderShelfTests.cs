/*
 * Tests FolderShelf against a real temporary folder that Dispose removes. One test takes files
 * through creating, listing, renaming, reading and deleting; the others cover a blocked folder and
 * names that are refused.
 */
using TableFlick.Engine.Storage;

namespace TableFlick.Engine.Tests.Storage;

public sealed class FolderShelfTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tableflick-shelf-").FullName;

    [Fact]
    public void Files_written_are_listed_newest_first_read_renamed_and_deleted()
    {
        var shelf = new FolderShelf(Path.Combine(_root, "recordings"));
        // Listing works before anything has been written and gives an empty result.
        Assert.Empty(shelf.List());

        Write(shelf, "a.tfr", [1, 2, 3]);
        // Backdated by five minutes, so the order does not hang on the clock's resolution.
        // Renaming keeps this time, which is why c.tfr still comes after b.tfr.
        File.SetLastWriteTimeUtc(Path.Combine(shelf.Folder, "a.tfr"), DateTime.UtcNow.AddMinutes(-5));
        Write(shelf, "b.tfr", [4]);
        shelf.Rename("a.tfr", "c.tfr");

        Assert.Equal(["b.tfr", "c.tfr"], shelf.List().Select(e => e.Name));
        using (var read = shelf.OpenRead("c.tfr"))
        {
            Assert.Equal(3, read.Length);
        }

        shelf.Delete("b.tfr");
        // Deleting a name that is already gone must not throw.
        shelf.Delete("b.tfr");
        Assert.Equal(["c.tfr"], shelf.List().Select(e => e.Name));
    }

    [Fact]
    public void A_file_standing_where_the_folder_should_be_makes_creating_fail_with_an_io_error()
    {
        var blocked = Path.Combine(_root, "recordings");
        File.WriteAllText(blocked, "not a folder");

        Assert.ThrowsAny<IOException>(() => new FolderShelf(blocked).Create("a.tfr"));
    }

    [Theory]
    [InlineData("../escape.tfr")]
    [InlineData("sub/inner.tfr")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData("back\\slash.tfr")]
    public void A_name_that_is_not_a_plain_file_name_is_refused(string name)
    {
        var shelf = new FolderShelf(_root);

        Assert.ThrowsAny<ArgumentException>(() => shelf.Create(name));
        Assert.ThrowsAny<ArgumentException>(() => shelf.Delete(name));
        // The in-memory shelf has to refuse the same names, or tests using it would accept what
        // the disk refuses.
        Assert.ThrowsAny<ArgumentException>(() => new InMemoryShelf().Create(name));
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private static void Write(IFileShelf shelf, string name, byte[] bytes)
    {
        using var stream = shelf.Create(name);
        stream.Write(bytes);
    }
}
