/*
 * Starts the real game process once for each faulty argument list and checks the exit code, the
 * console message and the absence of a stack trace. A row of Cases is one string, which the test
 * expands into arguments using paths in a scratch folder. xUnit builds a new instance for each
 * row, so each row gets its own folder, and Dispose removes it after the process has ended.
 */
using TableFlick.Desktop.Tests.Support;

namespace TableFlick.Desktop.Tests.App;

/// <summary>A command line the game cannot honour says so on the console and exits non-zero, before any window, with no stack trace.</summary>
public sealed class BadCommandLineTests : IDisposable
{
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(60);
    private static readonly IReadOnlyDictionary<string, string> NoDisplay = new Dictionary<string, string> { ["DISPLAY"] = "" };
    private readonly string _folder = Directory.CreateTempSubdirectory("tableflick-args-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    public static TheoryData<string, string> Cases => new()
    {
        // arguments (| between them; {file} is a plain file, {folder} a scratch folder), what the message names
        { "--window|0x0", "--window" },
        { "--window|-5x100", "--window" },
        { "--window|99999x99999", "--window" },
        { "--window|wide", "--window" },
        { "--window", "--window needs a value" },
        { "--frames|-1", "--frames" },
        { "--frames|0", "--frames" },
        { "--frames|lots", "--frames" },
        { "--frames|99999999999", "--frames" },
        { "--fullscreen|--bogus", "unknown option \"--bogus\"" },
        { "--scene|Nowhere-ux", "no scene named \"Nowhere-ux\"" },
        { "--font|{folder}/missing.ttf", "not found" },
        { "--font|{file}", "not a font" },
        { "--screenshot|{file}/shot.png", "--screenshot" },
        { "--screenshot|{folder}", "is a folder" },
        { "--data-dir|{file}", "--data-dir" },
        { "--data-dir|{file}/under", "--data-dir" },
        { "--data-dir|{long}", "--data-dir" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_request_that_cannot_be_met_is_a_clear_message_and_a_non_zero_exit(string arguments, string named)
    {
        var file = Path.Combine(_folder, "plain.txt");
        File.WriteAllText(file, "not a font, not a folder");
        // Twenty names of 250 characters and 19 slashes make 5019 characters, beyond Linux's
        // 4096-byte path limit, while each name alone stays within the usual 255. The path as a
        // whole is what fails.
        var longPath = Path.Combine(_folder, string.Join('/', Enumerable.Repeat(new string('d', 250), 20)));
        // Splitting comes after the replacements, and only on the bar, so a path holding spaces
        // still arrives as one argument. A row without a bar, such as "--window", gives a single
        // argument and so tests the missing value.
        var args = arguments.Replace("{file}", file, StringComparison.Ordinal)
            .Replace("{folder}", _folder, StringComparison.Ordinal)
            .Replace("{long}", longPath, StringComparison.Ordinal)
            .Split('|');

        using var app = AppProcess.Start(NoDisplay, args);

        Assert.True(app.WaitForExit(ExitTimeout), $"The App did not exit.\n{app.Output}");
        Assert.True(app.ExitCode == 2, $"Exit code {app.ExitCode}.\n{app.Output}");
        Assert.Contains(app.Lines, line => line.StartsWith("TableFlick: ", StringComparison.Ordinal) && line.Contains(named, StringComparison.Ordinal));
        // .NET indents its stack frames, so each line is trimmed before the test for "at ".
        Assert.DoesNotContain(app.Lines, static line => line.TrimStart().StartsWith("at ", StringComparison.Ordinal));
        Assert.DoesNotContain("No window could be opened", app.Output, StringComparison.Ordinal);
        // Some rows pass this file as a font, a folder or a parent folder; refusing them must
        // leave its text as it was.
        Assert.Equal("not a font, not a folder", File.ReadAllText(file));
    }
}
