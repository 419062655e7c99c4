using TableFlick.Desktop.Tests.Support;

namespace TableFlick.Desktop.Tests.Dist;

/// <summary>The Linux x64 download, built once by dist/build for the tests that unpack, start and install it.</summary>
public sealed class LinuxArchive : IDisposable
{
    private const int BuildTimeoutMs = 600_000;

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("tableflick-dist-");

    public LinuxArchive()
    {
        var script = System.IO.Path.Combine(AppProcess.RepositoryRoot(), "dist", "build");
        (ExitCode, Output) = Tool.Run(script, $"linux-x64 --out {_folder.FullName}", timeoutMs: BuildTimeoutMs);
        File = Directory.GetFiles(_folder.FullName, "TableFlick-*-linux-x64.tar.gz").SingleOrDefault();
    }

    public int ExitCode { get; }

    public string Output { get; }

    public string? File { get; }

    /// <summary>Unpacks the archive into <paramref name="into"/> and returns the game's folder inside it.</summary>
    public string Unpack(string into)
    {
        Assert.True(File is not null, $"dist/build made no Linux archive (exit {ExitCode}):\n{Output}");
        var (exitCode, output) = Tool.Run("tar", $"-xzf {File} -C {into}", timeoutMs: 60_000);
        Assert.True(exitCode == 0, output);
        return Directory.GetDirectories(into).Single();
    }

    public void Dispose() => _folder.Delete(recursive: true);
}
