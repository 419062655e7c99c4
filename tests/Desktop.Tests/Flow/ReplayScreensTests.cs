/*
 * Checks that a recorded match can be found in the replay list and played in the viewer of a real
 * game window. ShortMatch produces the recording inside the test process, and the test writes its
 * bytes into a temporary data folder before the window opens on that folder. From there each step
 * waits for a log line or a changed picture before the next input, while Keep takes the
 * screenshots and Differs decides whether two of them show different screens.
 */
using System.Numerics;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Storage;
using TableFlick.Game.Adverts;
using TableFlick.Game.Persistence;
using TableFlick.Game.Replays;
using TableFlick.Game.Scenes;
using TableFlick.Desktop.Tests.Support;

namespace TableFlick.Desktop.Tests.Flow;

/// <summary>
/// From the menu's REPLAYS to the list, a row clicked into the viewer, then Space, 2 and Space again, with real X input,
/// in English and in Arabic; each screen's picture is kept (in the folder named by TABLEFLICK_REPLAY_SHOTS, when set).
/// </summary>
public sealed class ReplayScreensTests
{
    /// <summary>
    /// World units of the menu view: with a half-height of 10.5, a 1280 × 720 picture has about
    /// 34.3 pixels per unit, so this button lies near (177, 425).
    /// </summary>
    private static readonly Vector2 ReplaysButton = new(-13.5f, -1.9f);
    private static readonly Vector2 FirstRow = new(-2f, 4.6f);

    [SkippableTheory]
    [InlineData("en")]
    [InlineData("ar")]
    public void The_list_and_the_viewer_playing_paused_and_at_half_speed(string language)
    {
        GameWindow.SkipWhenUnavailable();
        var data = Directory.CreateTempSubdirectory("tableflick-replays-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(data, "recordings"));
            // This must be the only recording in the folder, because the list is expected to log
            // exactly one, and the viewer's log line must repeat this file name.
            File.WriteAllBytes(Path.Combine(data, "recordings", "2026-12-24_18-05-09_Brazil-Japan_0-0.tfr"), ShortMatch());
            using var window = GameWindow.Open("--window", "1280x720", "--data-dir", data);
            var menu = Picture.Load(window.Screenshot());
            if (language == "ar")
            {
                window.Click(ScreenLayout.PictureOf(ScreenLayout.LanguageButton, ScreenLayout.MenuHalfHeight));
                window.WaitForPicture(picture => Differs(menu, picture), "the menu in Arabic").Dispose();
            }

            window.ClickUntil(ScreenLayout.PictureOf(ReplaysButton, ScreenLayout.MenuHalfHeight), "Replay list: 1 recordings.");
            using var list = Keep(window, $"list-{language}");
            // In the Arabic run the baseline is still the English menu, taken before the language
            // click.
            Assert.True(Differs(menu, list));

            window.Click(ScreenLayout.PictureOf(FirstRow, ScreenLayout.MenuHalfHeight));
            window.WaitForLine("Replaying \"2026-12-24_18-05-09_Brazil-Japan_0-0.tfr\"");
            Keep(window, $"viewer-playing-{language}").Dispose();
            window.KeyUntil("space", "Replay paused.");
            Keep(window, $"viewer-paused-{language}").Dispose();
            // The speed is changed while paused, so the last picture is taken only after the
            // second Space has resumed playback.
            window.KeyUntil("2", "Replay speed 0.5×.");
            window.KeyUntil("space", "Replay playing.");
            Keep(window, $"viewer-half-speed-{language}").Dispose();
        }
        finally
        {
            // The window is declared inside the try block, so it is disposed before its data
            // folder is deleted.
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Twenty seconds of a match against the CPU, recorded headless: the file a list and a viewer open.</summary>
    private static byte[] ShortMatch()
    {
        // The advert settings are static and shared with other code in this process, so the
        // previous value is put back even when recording fails.
        var adverts = AdvertSettings.Current;
        AdvertSettings.Current = AdvertSettings.Off;
        try
        {
            using var host = new HeadlessHost(seed: 5);
            GameScenes.Register(host.Runtime.Scenes);
            host.Load(SceneNames.Game);
            host.RunSeconds(20);
            // The name is read while the match is loaded; the file is opened only after the menu
            // has replaced that scene and one frame has run.
            var name = host.Runtime.FindAllWith<MatchRecorder>().Single().FileName!;
            host.Runtime.Scenes.Load(SceneNames.Menu);
            host.RunFrame();
            using var stream = host.Runtime.Files.OpenRead(name);
            using var bytes = new MemoryStream();
            stream.CopyTo(bytes);
            return bytes.ToArray();
        }
        finally
        {
            AdvertSettings.Current = adverts;
            Game.GameState.Reset();
        }
    }

    private static Picture Keep(GameWindow window, string name)
    {
        var path = window.Screenshot();
        // An unset and an empty variable both mean that no copy is kept.
        if (Environment.GetEnvironmentVariable("TABLEFLICK_REPLAY_SHOTS") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            File.Copy(path, Path.Combine(folder, name + ".png"), overwrite: true);
        }

        // The caller owns the returned picture and has to dispose it.
        return Picture.Load(path);
    }

    private static bool Differs(Picture a, Picture b)
    {
        // Every fourth pixel in both directions is sampled over the area both pictures share: 320
        // × 180 = 57,600 samples at 1280 × 720, of which more than 200 (about 0.35 %) must change.
        // A sample counts when its channel differences sum to over 90, so 30 + 30 + 30 does not
        // count and 31 + 30 + 30 does.
        var changed = 0;
        for (var y = 0; y < Math.Min(a.Height, b.Height); y += 4)
        {
            for (var x = 0; x < Math.Min(a.Width, b.Width); x += 4)
            {
                var (p, q) = (a.At(x, y), b.At(x, y));
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 90)
                {
                    changed++;
                }
            }
        }

        return changed > 200;
    }
}
