/*
 * Walks the arguments once from left to right, building an immutable AppSettings by copying it
 * with one change per option. Parse returns either settings or an error, and stops at the first
 * mistake. TakeValue and TakePort move the shared index past the words they consume, so the loop
 * meets the next option afterwards. Rules that involve more than one option wait until the loop is
 * done, which leaves the user free to give options in any order. Nothing is opened or checked on
 * disk here: paths, scene names and addresses pass through as text.
 */
using System.Globalization;

namespace TableFlick.App;

/// <summary>Reads the command line into <see cref="AppSettings"/>; a mistake gives a message instead of settings.</summary>
public static class CommandLine
{
    /// <summary>Frames run before a screenshot when --screenshot comes without --frames.</summary>
    public const int DefaultScreenshotFrames = 30;

    /// <summary>
    /// Written by hand, apart from the switch in Parse: a new or changed option, default or limit
    /// has to be edited in both places.
    /// </summary>
    public const string Usage = """
        Usage: TableFlick [options]

          --help               show this help and exit
          --version            show the version and exit
          --fullscreen         start full screen (F11 or Alt+Enter toggles)
          --windowed           start in a window
          --window WxH         window size in pixels, e.g. 1600x900 (default: the last size, else 1280x720)
          --volume N           master volume from 0 to 100
          --mute               start muted (M toggles)
          --data-dir DIR       folder of the saved data (default: the user's data folder)
          --dev                start with the development view (F3 toggles)
          --log-console        also write the log to the console
          --font FILE          draw text with this font file
          --scene NAME         start on scene NAME
          --replay FILE        watch the match recording FILE
          --frames N           run N frames, then exit
          --screenshot FILE    after the last frame, write the picture to FILE (PNG)
          --arabic             start in Arabic
          --tour DIR           write a picture of every screen into DIR, then exit (docs/screenshots/make)
          --tour-video         with --tour: the rewarded video and its countdown instead
          --host [PORT]        host an online match (default port 47615) and wait for a friend
          --join ADDRESS[:PORT] --code CODE
                               join the online match at ADDRESS with the host's match code
          --serve [PORT]       run an online match with no window for two joiners; exits at its end
          --code CODE          with --host or --serve: give out this code instead of a fresh one
          --headless           run with no window (tests)
          --autoplay           play this machine's side by itself (tests, demonstrations)
          --speed N            with --headless: run N times faster than the wall clock (tests)
          --net-sim MIN-MAX[,LOSS]
                               delay each datagram of a match MIN to MAX ms, either way, and lose
                               LOSS per cent of them, on this end (tests)
        """;

    /// <summary>
    /// Exactly one half of the result is non-null. When an option is repeated the later one wins,
    /// so "--fullscreen --windowed" ends up windowed.
    /// </summary>
    public static (AppSettings? Settings, string? Error) Parse(IReadOnlyList<string> args)
    {
        var settings = new AppSettings();
        for (var i = 0; i < args.Count; i++)
        {
            var option = args[i];
            string? error = null;
            switch (option)
            {
                // Help doesn't end the parsing, so a mistake later on the line still gives an
                // error instead of the help.
                case "--help" or "-h":
                    settings = settings with { Help = true };
                    break;
                case "--version":
                    settings = settings with { ShowVersion = true };
                    break;
                case "--fullscreen":
                    settings = settings with { Fullscreen = true };
                    break;
                case "--windowed":
                    // False differs from leaving the option out: null would keep the value from
                    // the settings file.
                    settings = settings with { Fullscreen = false };
                    break;
                case "--mute":
                    settings = settings with { Muted = true };
                    break;
                case "--volume":
                    error = TakeValue(args, ref i, option, out var volume);
                    // NumberStyles.None accepts bare digits, with no sign, spaces or separators,
                    // so a negative number fails to parse and just the upper limit needs a test.
                    // "75" becomes 0.75.
                    if (error is null && int.TryParse(volume, NumberStyles.None, CultureInfo.InvariantCulture, out var percent) && percent <= 100)
                    {
                        settings = settings with { Volume = percent / 100f };
                    }
                    else
                    {
                        // The ??= keeps the "needs a value" message from TakeValue when there was
                        // no value to judge.
                        error ??= $"--volume wants a whole number from 0 to 100, not \"{volume}\".";
                    }

                    break;
                case "--dev":
                    settings = settings with { DevView = true };
                    break;
                case "--log-console":
                    settings = settings with { LogToConsole = true };
                    break;
                case "--window":
                    error = TakeValue(args, ref i, option, out var size);
                    if (error is null && TryParseSize(size, out var width, out var height))
                    {
                        settings = settings with { WindowWidth = width, WindowHeight = height };
                    }
                    else
                    {
                        error ??= $"--window wants WIDTHxHEIGHT (e.g. 1600x900), not \"{size}\".";
                    }

                    break;
                case "--data-dir":
                    error = TakeValue(args, ref i, option, out var dataDir);
                    // After a failed TakeValue this stores an empty string, which does no harm
                    // because the error below discards the settings. The other plain text options
                    // rely on the same thing.
                    settings = settings with { DataDir = dataDir };
                    break;
                case "--font":
                    error = TakeValue(args, ref i, option, out var font);
                    settings = settings with { FontFile = font };
                    break;
                case "--scene":
                    error = TakeValue(args, ref i, option, out var scene);
                    settings = settings with { Scene = scene };
                    break;
                case "--replay":
                    error = TakeValue(args, ref i, option, out var replay);
                    settings = settings with { Replay = replay };
                    break;
                case "--arabic":
                    settings = settings with { Arabic = true };
                    break;
                case "--tour":
                    error = TakeValue(args, ref i, option, out var tour);
                    settings = settings with { Tour = tour };
                    break;
                case "--tour-video":
                    settings = settings with { TourVideo = true };
                    break;
                case "--screenshot":
                    error = TakeValue(args, ref i, option, out var screenshot);
                    settings = settings with { Screenshot = screenshot };
                    break;
                case "--frames":
                    error = TakeValue(args, ref i, option, out var frames);
                    // Zero is refused because Frames == 0 means running until the window closes.
                    if (error is null && int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out var count) && count > 0)
                    {
                        settings = settings with { Frames = count };
                    }
                    else
                    {
                        error ??= $"--frames wants a whole number above 0, not \"{frames}\".";
                    }

                    break;
                case "--host" or "--serve":
                    // TakePort runs inside the with expression and may advance i. Without a port
                    // OnlinePort stays null, which differs from an explicit 0. Host, join and
                    // serve share one Online field, so the last of them decides the role.
                    settings = settings with { Online = option == "--host" ? OnlineRole.Host : OnlineRole.Serve, OnlinePort = TakePort(args, ref i) };
                    break;
                case "--join":
                    error = TakeValue(args, ref i, option, out var address);
                    // The address is kept whole, including any ":PORT"; it isn't split or
                    // validated here.
                    settings = settings with { Online = OnlineRole.Join, JoinAddress = address };
                    break;
                case "--code":
                    error = TakeValue(args, ref i, option, out var code);
                    settings = settings with { Code = code };
                    break;
                case "--headless":
                    settings = settings with { Headless = true };
                    break;
                case "--speed":
                    error = TakeValue(args, ref i, option, out var speed);
                    if (error is null && int.TryParse(speed, NumberStyles.None, CultureInfo.InvariantCulture, out var factor) && factor is >= 1 and <= 16)
                    {
                        settings = settings with { Speed = factor };
                    }
                    else
                    {
                        error ??= $"--speed wants a whole number from 1 to 16, not \"{speed}\".";
                    }

                    break;
                case "--autoplay":
                    settings = settings with { AutoPlay = true };
                    break;
                case "--net-sim":
                    error = TakeValue(args, ref i, option, out var simulation);
                    if (error is null && TryParseSimulation(simulation, out var simulated))
                    {
                        settings = settings with { NetSimulation = simulated };
                    }
                    else
                    {
                        error ??= $"--net-sim wants MIN-MAX or MIN-MAX,LOSS (ms, per cent), not \"{simulation}\".";
                    }

                    break;
                default:
                    // Stray words land here as well. In "--host 70000" the number is too large for
                    // a port, so it isn't consumed and is reported as an unknown option on the
                    // next turn.
                    error = $"unknown option \"{option}\".";
                    break;
            }

            if (error is not null)
            {
                return (null, error);
            }
        }

        // Checked after the loop so that --code may stand before or after --join. A host or server
        // may go without a code.
        if (settings.Online == OnlineRole.Join && string.IsNullOrWhiteSpace(settings.Code))
        {
            return (null, "--join needs the host's match code: --code CODE.");
        }

        // Serving implies no window, whether or not --headless was given.
        if (settings.Online == OnlineRole.Serve)
        {
            settings = settings with { Headless = true };
        }

        // Zero can be read as "not given" here because --frames refuses it. Without this default,
        // a run with --screenshot alone would have no last frame to take the picture after.
        if (settings.Screenshot is not null && settings.Frames == 0)
        {
            settings = settings with { Frames = DefaultScreenshotFrames };
        }

        return (settings, null);
    }

    /// <summary>
    /// Returns an error message, or null once the value is taken and i points at it. A word
    /// starting with "--" counts as the next option, so "--scene --mute" reports that --scene needs
    /// a value; a single dash is let through. An empty argument counts as missing.
    /// </summary>
    private static string? TakeValue(IReadOnlyList<string> args, ref int i, string option, out string value)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
        {
            value = "";
            return $"{option} needs a value.";
        }

        value = args[++i];
        return null;
    }

    // The port after --host or --serve is optional: a following word of digits is it.
    private static int? TakePort(IReadOnlyList<string> args, ref int i)
    {
        // A word that isn't a valid port is left in place for the main loop, so "--host --mute"
        // still mutes.
        if (i + 1 < args.Count && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port <= 65535)
        {
            i++;
            return port;
        }

        return null;
    }

    /// <summary>
    /// "50-120,5" gives (50, 120, 5), and "80-80" gives a fixed delay with no loss. "50-120," fails
    /// on the empty loss, and "-5-10" fails because it splits into three pieces.
    /// </summary>
    private static bool TryParseSimulation(string text, out (int MinMs, int MaxMs, int LossPercent) simulation)
    {
        simulation = default;
        var parts = text.Split(',');
        var range = parts[0].Split('-');
        var loss = 0;
        // The order matters: the length tests come before range[1] is read, and the limits are
        // compared once the numbers are parsed. Loss starts at 0 because its parse is skipped when
        // there is no comma.
        if (parts.Length > 2 || range.Length != 2
            || !int.TryParse(range[0], NumberStyles.None, CultureInfo.InvariantCulture, out var min)
            || !int.TryParse(range[1], NumberStyles.None, CultureInfo.InvariantCulture, out var max)
            || (parts.Length == 2 && !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out loss))
            || min > max || max > 5000 || loss > 100)
        {
            return false;
        }

        simulation = (min, max, loss);
        return true;
    }

    /// <summary>
    /// "1600x900" gives 1600 and 900; a capital X works too. Both sides must lie within the limits
    /// below, so "100x900" is refused for its width. After a false result the out values may hold a
    /// half-parsed size and mustn't be used.
    /// </summary>
    private static bool TryParseSize(string text, out int width, out int height)
    {
        // The && chain can stop before either TryParse runs, so both out values need a value
        // first.
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
               && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
               && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
               && width is >= 160 and <= 16384
               && height is >= 90 and <= 16384;
    }
}
