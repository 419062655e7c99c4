using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using TableFlick.Desktop.Tests.Support;

namespace TableFlick.Desktop.Tests.Flow;

/// <summary>Two real windows: one hosts, the other joins by typing the address and the code, and each flicks a disc with real X input.</summary>
public sealed partial class OnlineWindowsTests
{
    private const string Code = "DESK7";

    // The join screen's boxes and button, and side 2's fourth disc (side 1's mirrored), in world units.
    private static readonly Vector2 CodeField = new(0f, 2.4f);
    private static readonly Vector2 JoinButton = new(11.2f, 3.9f);
    private static readonly Vector2 SideTwoFourthDisc = ScreenLayout.SideOneFourthDisc with { X = -ScreenLayout.SideOneFourthDisc.X };

    [SkippableFact]
    public void A_host_and_a_joiner_by_code_each_flick_a_disc_in_one_match()
    {
        GameWindow.SkipWhenUnavailable();
        using var host = GameWindow.Open("--window", "1280x720", "--host", "0", "--code", Code);
        host.WaitForLine("Hosting a match on port ");
        var port = PortPattern().Match(host.App.Lines.First(l => l.Contains("Hosting a match on port ", StringComparison.Ordinal))).Groups[1].Value;
        using var joiner = GameWindow.Open("--window", "1280x720", "--scene", "OnlineJoin-ux");

        // The address box has the focus when the screen opens.
        TypeInto(joiner, $"127.0.0.1:{port}");
        joiner.Click(ScreenLayout.PictureOf(CodeField, ScreenLayout.MenuHalfHeight));
        TypeInto(joiner, Code);
        joiner.Click(ScreenLayout.PictureOf(JoinButton, ScreenLayout.MenuHalfHeight));
        joiner.WaitForLine("Joined the match on side 2.", "the host did not seat the joiner");
        host.WaitForLine("P1 shoot time: ", "the host's match did not start");

        // Side 1 shoots across its own half, so side 2's discs still stand in formation for the joiner's flick.
        Flick(host, ScreenLayout.SideOneFourthDisc, Vector2.UnitY, "shoot power: ");
        Flick(joiner, SideTwoFourthDisc, Vector2.UnitX, "Pressed unit 4.");
        host.WaitForLine("Player_2 shot from afar with unit 4", "the joiner's flick did not reach the host");
        Assert.False(host.App.HasLine("Exception"), host.App.Output);
        Assert.False(joiner.App.HasLine("Exception"), joiner.App.Output);
    }

    [SkippableFact]
    public void An_M_typed_into_the_address_box_is_a_letter_and_Tab_reaches_the_buttons()
    {
        GameWindow.SkipWhenUnavailable();
        using var joiner = GameWindow.Open("--window", "1280x720", "--scene", "OnlineJoin-ux");
        joiner.WaitForLine("Focus on \"addressField\".", "the join screen did not open on its address box");

        // Tab's ring moving after it says the M's frame has gone by.
        TypeInto(joiner, "m");
        joiner.FocusByKeyboard("Btn-Join");
        Assert.Equal(0, joiner.Count("Sound muted."));
        joiner.Screenshot();
        joiner.Keep("online-join-ring-on-join");

        // Off the boxes, M is the window's mute key again.
        joiner.Key("m");
        joiner.WaitForLine("Sound muted.", "M on a button did not mute");
        joiner.PressByKeyboard("Btn-Back");
        joiner.WaitForScene("Online-ux");
    }

    /// <summary>Drags a disc away from where it should go, again until the window's log shows it took the press.</summary>
    private static void Flick(GameWindow window, Vector2 disc, Vector2 away, string taken)
    {
        var start = ScreenLayout.PictureOf(disc, ScreenLayout.MatchHalfHeight);
        var end = ScreenLayout.PictureOf(disc + (away * 2f * ScreenLayout.DiscDiameter), ScreenLayout.MatchHalfHeight);
        var before = window.Count(taken);
        for (var attempt = 0; attempt < 20 && window.Count(taken) == before; attempt++)
        {
            window.Drag(start, end);
            window.App.WaitForLine(taken, TimeSpan.FromMilliseconds(700));
        }

        Assert.True(window.Count(taken) > before, $"The disc never took the press.\n{window.App.Output}");
    }

    private static void TypeInto(GameWindow window, string text)
    {
        foreach (var c in text)
        {
            window.Key(c switch
            {
                '.' => "period",
                ':' => "colon",
                _ => c.ToString(CultureInfo.InvariantCulture),
            });
        }
    }

    [GeneratedRegex("port ([0-9]+)")]
    private static partial Regex PortPattern();
}
