/*
 * Checks how a tap on a menu button is taken, from the release through the pulse to the moment the
 * next tap counts. A handled release stores its choice, plays a click and starts a pulse, and
 * canTap stays false until that pulse ends. The tests read the outcome from the stored game mode,
 * where gameMode_1 leaves 0 and gameMode_2 leaves 1, and from the click count, the button's scale
 * and canTap. Many of them count exact frames, so a change to the pulse's length or to the order
 * of work within a frame shows up here.
 */
using System.Numerics;
using TableFlick.Engine.Input;
using TableFlick.Game.Frontend;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;

namespace TableFlick.Game.Tests.Frontend;

/// <summary>The tap mechanism every menu shares, driven through the real main menu and set-up screens.</summary>
public sealed class MenuTapTests
{
    /// <summary>
    /// With 7 frames a phase, sample 0 is taken right after the tap, the grown size comes at sample
    /// 6, the first size is back at 13 and the guard opens at 14. With 6 the same points are 5, 11
    /// and 12.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.Menu, "gameMode_1", 7)]
    [InlineData(SceneNames.Config, "p1-FBR", 6)]
    public void A_pulse_grows_and_shrinks_in_whole_frames_with_the_guard_shut_throughout(string scene, string button, int phaseFrames)
    {
        using var menu = MenuHost.Open(scene);
        var screen = menu.Controller<MenuScreen>();
        var start = menu.ScaleOf(button);
        var grown = start * 1.1f;

        menu.Tap(button);
        var widths = new List<float> { menu.ScaleOf(button).X };
        var guard = new List<bool> { screen.canTap };
        for (var i = 0; i < 2 * phaseFrames + 2; i++)
        {
            menu.Host.RunFrame();
            widths.Add(menu.ScaleOf(button).X);
            guard.Add(screen.canTap);
        }

        // IndexOf finds the first exact match, so the pulse must land on both sizes without
        // rounding error. It also shows that sample 0 has already grown, or back would be 0.
        var peak = widths.IndexOf(grown.X);
        var back = widths.IndexOf(start.X);
        Assert.Equal(phaseFrames - 1, peak);
        Assert.Equal(2 * phaseFrames - 1, back);
        Assert.All(guard.GetRange(0, 2 * phaseFrames), open => Assert.False(open));
        Assert.True(guard[2 * phaseFrames]);
    }

    [Fact]
    public void A_button_grows_by_a_tenth_in_x_and_y_and_returns_while_z_stays()
    {
        using var menu = MenuHost.Open(SceneNames.Menu);
        // Three different values show which axes are scaled: x goes from 2 to 2.2 and y from 1 to
        // 1.1, while a growing z would reach 5.5.
        menu.Named("gameMode_1").Transform.LocalScale = new Vector3(2f, 1f, 5f);

        menu.Tap("gameMode_1");
        menu.Host.RunFrames(6);
        AssertClose(new Vector3(2.2f, 1.1f, 5f), menu.ScaleOf("gameMode_1"));
        menu.Host.RunFrames(7);
        AssertClose(new Vector3(2f, 1f, 5f), menu.ScaleOf("gameMode_1"));
    }

    [Fact]
    public void Pressing_and_holding_does_nothing_until_the_release()
    {
        using var menu = MenuHost.Open(SceneNames.Menu);
        var start = menu.ScaleOf("gameMode_2");

        menu.Host.PressOn("gameMode_2");
        menu.Host.RunFrames(30);
        // The key's presence is tested because a value of 0 could also be the choice of
        // gameMode_1.
        Assert.False(menu.Prefs.HasKey(PrefKeys.GameMode));
        Assert.Equal(start, menu.ScaleOf("gameMode_2"));
        Assert.Equal(0, menu.ClipsPlayed());

        menu.Host.Release();
        Assert.Equal(1, menu.Prefs.GetInt(PrefKeys.GameMode));
        Assert.Equal(1, menu.ClipsPlayed());
        Assert.NotEqual(start, menu.ScaleOf("gameMode_2"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("Status_1")]
    public void A_release_on_nothing_or_on_no_button_does_nothing_and_the_next_release_works(string? target)
    {
        using var menu = MenuHost.Open(SceneNames.Menu);
        var screen = menu.Controller<MenuScreen>();
        if (target is null)
        {
            // Between the title and the first button: no collider there.
            menu.Host.TapAt(new Vector2(640f, 150f));
        }
        else
        {
            menu.Tap(target);
        }

        Assert.Equal(0, menu.ClipsPlayed());
        Assert.True(screen.canTap);
        Assert.False(menu.Prefs.HasKey(PrefKeys.GameMode));

        // An ignored release must leave the guard open, so this tap works at once with no frames
        // run in between.
        menu.Tap("gameMode_2");
        Assert.Equal(1, menu.Prefs.GetInt(PrefKeys.GameMode));
        Assert.Equal(1, menu.ClipsPlayed());
    }

    [Fact]
    public void A_release_during_a_pulse_is_lost_and_one_after_it_is_handled()
    {
        using var menu = MenuHost.Open(SceneNames.Menu);

        menu.Tap("gameMode_1");
        menu.Tap("gameMode_2");
        // Count the first tap's release as frame 0 and two frames for each tap, press and release.
        // The second tap ends at frame 2 and this run at 12, so the next release falls on 14, the
        // frame in which the guard reopens, and the last one on 16.
        menu.Host.RunFrames(10);
        Assert.Equal(0, menu.Prefs.GetInt(PrefKeys.GameMode));

        // The pulse reopens the guard in the routines of the frame after its last shrink step: that frame's release is lost too.
        menu.Tap("gameMode_2");
        Assert.Equal(0, menu.Prefs.GetInt(PrefKeys.GameMode));

        menu.Tap("gameMode_2");
        Assert.Equal(1, menu.Prefs.GetInt(PrefKeys.GameMode));
    }

    [Fact]
    public void A_touch_that_ends_takes_precedence_over_a_pointer_release_in_the_same_frame()
    {
        using var menu = MenuHost.Open(SceneNames.Menu);
        var touchPoint = menu.Host.ScreenPointOf(menu.Named("gameMode_2").Transform.Position);
        var pointerPoint = menu.Host.ScreenPointOf(menu.Named("gameMode_1").Transform.Position);

        menu.Runtime.Input.SetTouches([(7, touchPoint)]);
        menu.Host.PressAt(pointerPoint);
        // The touch ends here and the pointer is released next, so both reach the same frame. The
        // two points lie on different buttons, and the stored value tells which one won.
        menu.Runtime.Input.SetTouches([]);
        menu.Host.Release();

        Assert.Equal(1, menu.Prefs.GetInt(PrefKeys.GameMode));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Every_text_of_the_other_language_is_hidden_even_past_the_end_of_the_shorter_list(int language)
    {
        using var menu = MenuHost.Open(SceneNames.Menu);
        var screen = menu.Controller<MenuScreen>();
        var english = menu.Runtime.CreateObject("extra_eng");
        var arabic = menu.Runtime.CreateObject("extra_arab");
        // The Arabic list is one longer, so a loop that stopped at the shorter list's length would
        // leave this object as it was created.
        var extraArabic = menu.Runtime.CreateObject("extra_arab_only");
        screen.eng_text = [english];
        screen.arab_text = [arabic, extraArabic];

        pubR.language_option = language;
        menu.Host.RunFrame();

        Assert.Equal(language == 0, english.ActiveSelf);
        Assert.Equal(language != 0, arabic.ActiveSelf);
        Assert.Equal(language != 0, extraArabic.ActiveSelf);
    }

    [Fact]
    public void A_pulse_held_below_its_grown_size_still_reopens_the_guard()
    {
        using var menu = MenuHost.Open(SceneNames.Menu);
        var screen = menu.Controller<MenuScreen>();
        var start = menu.ScaleOf("gameMode_1");

        menu.Tap("gameMode_1");
        menu.Host.RunFrames(6);
        // Something else puts the button back before the pulse checks its grown size.
        menu.Named("gameMode_1").Transform.LocalScale = start;
        // One frame is enough: the pulse finds the button below its grown size and ends there,
        // where a full pulse would need eight more frames to reopen the guard.
        menu.Host.RunFrame();

        Assert.True(screen.canTap);
        Assert.Equal(start, menu.ScaleOf("gameMode_1"));
        menu.Tap("gameMode_2");
        Assert.Equal(1, menu.Prefs.GetInt(PrefKeys.GameMode));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
}
