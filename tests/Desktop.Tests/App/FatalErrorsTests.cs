/*
 * Runs small delegates through FatalErrors.Run, which returns the delegate's exit code, or the
 * crash code when an exception comes out of it. One test logs to a real file and reads it back for
 * the message and the stack; the other logs to memory and expects silence.
 */
using TableFlick.App;
using TableFlick.Engine.Diagnostics;

namespace TableFlick.Desktop.Tests.App;

/// <summary>An exception that ends the program is in the log file, stack and all, and the exit code says so.</summary>
public sealed class FatalErrorsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tableflick-fatal-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void An_exception_out_of_the_program_is_logged_with_its_stack_and_exits_with_the_crash_code()
    {
        var path = Path.Combine(_folder, "tableflick.log");
        int code;
        // The sink is disposed before the file is read, which is why the exit code is declared
        // outside this block.
        using (var file = new FileLogSink(path))
        {
            var log = new Log();
            log.AddSink(file);
            code = FatalErrors.Run(log, () => Fail("the backend broke"));
        }

        Assert.Equal(FatalErrors.ExitCrash, code);
        var text = File.ReadAllText(path);
        Assert.Contains("TableFlick stopped on an error: System.InvalidOperationException: the backend broke", text);
        // The message alone would not contain this frame, so finding it shows that the stack was
        // written too.
        Assert.Contains($"at {typeof(FatalErrorsTests).FullName}.{nameof(Fail)}", text);
    }

    [Fact]
    public void A_program_that_ends_normally_keeps_its_exit_code_and_logs_nothing()
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);

        // The code is returned here, not thrown, so Run has to pass it on unchanged.
        Assert.Equal(Launcher.ExitNoWindow, FatalErrors.Run(log, () => Launcher.ExitNoWindow));
        Assert.Empty(lines.Lines);
    }

    private static int Fail(string message) => throw new InvalidOperationException(message);
}
