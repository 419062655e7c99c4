using TableFlick.Soak;

namespace TableFlick.Reliability.Tests;

/// <summary>A write the disk has no room for is refused whole, and the writes after it carry none of it.</summary>
public sealed class FullDiskTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tableflick-full-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_refused_write_between_two_taken_ones_leaves_exactly_the_two_in_the_file()
    {
        var (exact, report) = FullDisk.Run(_folder);

        Assert.True(exact, report);
    }
}
