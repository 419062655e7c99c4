/*
 * Configures the native heap first, parses the arguments, then answers a bad option, help or
 * version itself or returns the exit code of Launcher.Run.
 */
using TableFlick.App;
using TableFlick.Engine.Desktop;
using TableFlick.Game;

NativeHeap.Configure();
var (settings, error) = CommandLine.Parse(args);
if (error is not null)
{
    Console.Error.WriteLine($"TableFlick: {error}");
    Console.Error.WriteLine("Try --help for the options.");
    return Launcher.ExitUsage;
}

if (settings!.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

if (settings.ShowVersion)
{
    Console.WriteLine($"TableFlick {GameVersion.Text}");
    return 0;
}

return Launcher.Run(settings);
