/*
 * Checks what the game keeps between two runs, by driving real windows and reading the settings
 * file from disk. Two tests change something in a first window, close it in the normal way, wait
 * for the process to exit and then look at a second window made by Restart. The third plants a
 * broken file in a home folder before the game starts there, and follows that file through the
 * first change of a setting.
 */
using System.Text.Json.Nodes;
using TableFlick.Desktop.Tests.Support;
using TableFlick.Game.Persistence;

namespace TableFlick.Desktop.Tests.Flow;

/// <summary>Settings made on the settings screen survive a restart; a damaged settings file starts the game on the defaults and is kept.</summary>
public sealed class SettingsFlowTests
{
    [SkippableFact]
    public void Mute_volume_and_full_screen_survive_a_restart()
    {
        GameWindow.SkipWhenUnavailable();
        using var first = GameWindow.Open("--window", "1280x720");

        first.PressByKeyboard("Btn-Settings");
        first.WaitForScene(SceneNames.Settings);
        first.PressByKeyboard("volumeDown");
        first.PressByKeyboard("soundSwitch");
        first.PressByKeyboard("fullscreenSwitch");
        // The switch has to take effect before the close request; the expected size assumes a 1920
        // × 1080 display.
        first.WaitForSize(size => size == (1920, 1080), "full screen");
        first.Keep("7a-settings-muted-quieter-full-screen");
        first.RequestClose();
        Assert.True(first.WaitForExit(), first.App.Output);

        // The file is read only after the process has exited, so nothing is still writing it.
        var saved = JsonNode.Parse(File.ReadAllText(first.SettingsFile))!;
        // A single press of volumeDown must leave 0.7, compared to three decimals so that
        // floating-point rounding does not matter.
        Assert.Equal(0.7, (double)saved["masterVolume"]!, 3);
        Assert.True((bool)saved["muted"]!);
        Assert.True((bool)saved["fullscreen"]!);

        using var second = first.Restart();
        second.WaitForSize(size => size == (1920, 1080), "full screen again");
        second.PressByKeyboard("Btn-Settings");
        second.WaitForScene(SceneNames.Settings);
        second.Keep("7b-settings-after-the-restart");
        // The same text announces a damaged file in the next test, so its absence shows that the
        // saved file was accepted.
        Assert.DoesNotContain("Settings file", second.App.Output, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_damaged_settings_file_starts_on_the_defaults_and_is_kept_beside_the_next_one()
    {
        GameWindow.SkipWhenUnavailable();
        // The JSON breaks off inside the word true, so it cannot be parsed, although the volume
        // before it looks readable.
        const string damaged = "{ \"masterVolume\": 0.3, \"muted\": tru";
        var home = Directory.CreateTempSubdirectory("tableflick-window-").FullName;
        var file = AppProcess.SettingsFileIn(home);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, damaged);
        using var window = GameWindow.OpenIn(home, "--window", "1280x720");

        window.WaitForLine("Settings file", "The damaged settings file was not reported");
        // Starting on a damaged file must not overwrite it: its text is unchanged until a setting
        // is changed.
        Assert.Equal(damaged, File.ReadAllText(file));

        // M on the menu is the player's first change: the new file is written and the damaged one kept beside it.
        window.KeyUntil("m", "Sound muted.");
        // The copy may appear shortly after the log line, hence the polling; exactly one is
        // accepted.
        Assert.True(GameWindow.WaitFor(() => Directory.GetFiles(Path.GetDirectoryName(file)!, "settings.json.damaged-*").Length == 1, GameWindow.Step));
        var kept = Directory.GetFiles(Path.GetDirectoryName(file)!, "settings.json.damaged-*")[0];
        Assert.Equal(damaged, File.ReadAllText(kept));
        Assert.True((bool)JsonNode.Parse(File.ReadAllText(file))!["muted"]!);
        window.Keep("7c-menu-after-a-damaged-settings-file");
    }

    [SkippableFact]
    public void The_window_comes_back_where_and_as_big_as_the_player_left_it()
    {
        GameWindow.SkipWhenUnavailable();
        // No --window argument is passed here, so the size comes from Resize and not from the
        // command line.
        using var first = GameWindow.Open();
        first.Resize(1000, 640);
        first.Move(120, 90);
        first.RequestClose();
        Assert.True(first.WaitForExit(), first.App.Output);

        using var second = first.Restart();

        Assert.Equal((1000, 640), second.ReadSize());
        Assert.Equal((120, 90), second.ReadPosition());
    }
}
