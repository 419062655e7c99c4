/*
 * Opens real menu screens through MenuHost, sends keys or pointer moves, and reads the result from
 * the screen's Focus, the ring and glow objects, or the stored preferences. Tests usually bring
 * the focus to a named button with TabTo and then press the key under test. Buttons pulse before
 * their action takes effect, so tests that follow a press to its end run the host past the pulse.
 * The language is a static field, set after the screen is open. One test builds a tiny screen of
 * its own to check what the MenuScreen base class does by itself.
 */
using System.Numerics;
using TableFlick.Engine.Audio;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Input;
using TableFlick.Engine.Physics;
using TableFlick.Engine.Rendering;
using TableFlick.Engine.Routines;
using TableFlick.Engine.Scenes;
using TableFlick.Game.Content;
using TableFlick.Game.Frontend;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Frontend;

/// <summary>Menus by keyboard: Tab walks a focus ring in reading order, arrows go the way they point, Enter or Space taps, the pointer's button glows.</summary>
public sealed class KeyboardMenuTests
{
    /// <summary>
    /// In Arabic the reading order within a row runs the other way, so Btn-Online and Btn-Settings
    /// change places and the bottom row starts at Btn-03.
    /// </summary>
    [Theory]
    [InlineData(0, "gameMode_1", "Status_2", "Btn-Online", "gameMode_2", "Btn-Settings", "Btn-Replays", "gameMode_3", "lang-option-eng", "Btn-01", "Btn-02", "Btn-03")]
    [InlineData(1, "gameMode_1", "Status_2", "Btn-Settings", "gameMode_2", "Btn-Online", "Btn-Replays", "gameMode_3", "lang-option-eng", "Btn-03", "Btn-02", "Btn-01")]
    public void Tab_walks_the_main_menu_in_reading_order_and_wraps(int language, params string[] order)
    {
        using var menu = MenuHost.Open(SceneNames.Menu);
        pubR.language_option = language;
        var screen = menu.Controller<MenuController>();

        var visited = new List<string>();
        // One Tab more than there are buttons: with 11 names the twelfth press must land on the
        // first again.
        for (var i = 0; i <= order.Length; i++)
        {
            menu.Host.TapKey(Key.Tab);
            visited.Add(screen.Focus.Focused!.Name);
        }

        Assert.Equal([.. order, order[0]], visited);
    }

    /// <summary>
    /// Unlike Tab, arrows go by the position on screen, so a key gives the same button in both
    /// languages.
    /// </summary>
    [Theory]
    [InlineData(0, Key.Right, "Btn-03")]
    [InlineData(0, Key.Left, "Btn-01")]
    [InlineData(1, Key.Right, "Btn-03")]
    [InlineData(1, Key.Left, "Btn-01")]
    [InlineData(0, Key.Up, "gameMode_3")]
    [InlineData(1, Key.Up, "gameMode_3")]
    [InlineData(0, Key.Down, "gameMode_1")]
    public void Arrows_go_the_way_they_point_on_the_main_menu_in_either_language(int language, Key key, string expected)
    {
        using var menu = MenuHost.Open(SceneNames.Menu);
        pubR.language_option = language;
        var screen = menu.Controller<MenuController>();
        menu.TabTo(screen.Focus, "Btn-02");

        menu.Host.TapKey(key);

        Assert.Equal(expected, screen.Focus.Focused!.Name);
    }

    [Fact]
    public void Arrows_walk_the_main_menu_round_its_sides()
    {
        using var menu = MenuHost.Open(SceneNames.Menu);
        var screen = menu.Controller<MenuController>();

        var visited = new List<string>();
        // Each key starts from where the last one ended, so this checks the steps as one path and
        // not as separate moves.
        foreach (var key in (Key[])[Key.Down, Key.Down, Key.Right, Key.Up, Key.Up, Key.Left, Key.Left, Key.Left, Key.Down])
        {
            menu.Host.TapKey(key);
            visited.Add(screen.Focus.Focused!.Name);
        }

        // The first arrow picks the first button in reading order; from there each goes where it points, Up from the
        // top of a column round to its foot.
        Assert.Equal(["gameMode_1", "gameMode_2", "Btn-Settings", "Status_2", "Btn-03", "Btn-02", "Btn-01", "Btn-Replays", "Btn-01"], visited);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_or_Space_taps_the_focused_button_with_its_sound_and_pulse(Key key)
    {
        using var menu = MenuHost.Open(SceneNames.Menu);
        var screen = menu.Controller<MenuController>();
        menu.TabTo(screen.Focus, "gameMode_2");

        var scale = menu.ScaleOf("gameMode_2");
        menu.Host.PressKey(key);
        // Two frames are enough for the pulse to show in the scale while the scene change is still
        // waiting.
        menu.Host.RunFrames(2);

        Assert.Equal(1, menu.ClipsPlayed());
        Assert.True(menu.ScaleOf("gameMode_2").X > scale.X, "no pulse");
        // The mode is stored at the press, before the pulse ends and the next scene loads.
        Assert.Equal(1, menu.Prefs.GetInt(PrefKeys.GameMode));
        menu.Host.RunSeconds(1.1);
        Assert.Equal(SceneNames.Config, menu.Scene);
    }

    [Fact]
    public void Enter_during_a_pulse_presses_once_the_pulse_ends_and_a_third_says_it_was_dropped()
    {
        using var menu = MenuHost.Open(SceneNames.Config);
        var screen = menu.Controller<ConfigController>();
        menu.TabTo(screen.Focus, "p1-TBR");

        menu.Host.TapKey(Key.Enter);
        menu.Host.TapKey(Key.Enter);
        // The team starts at 11. The first Enter makes it 12 at once; the second is held until the
        // pulse ends and then makes it 13.
        Assert.Equal(12, screen.Choices.P1Team);
        Assert.True(menu.Host.RunUntil(() => screen.Choices.P1Team == 13, 1), "the second Enter was lost");

        // Three in one pulse: the second waits, the third is said to be dropped.
        menu.Host.RunSeconds(0.5);
        for (var i = 0; i < 3; i++)
        {
            menu.Host.TapKey(Key.Enter);
        }

        menu.Host.RunSeconds(1);
        // From 13 the first Enter gives 14 and the waiting one 15. A third that had also been kept
        // would give 16.
        Assert.Equal(15, screen.Choices.P1Team);
        Assert.Single(menu.Host.LogLines, static line => line == "Key press on \"p1-TBR\" dropped: one already waits for the button's pulse to end.");
    }

    [Fact]
    public void The_ring_is_drawn_round_the_focused_button_without_touching_its_scale()
    {
        using var menu = MenuHost.Open(SceneNames.Menu);
        var scale = menu.ScaleOf("gameMode_1");
        menu.TabTo(menu.Controller<MenuController>().Focus, "gameMode_1");

        var button = menu.Named("gameMode_1").Transform.Position;
        // focusRing_0 is the top bar of the square ring, so it must share the button's x and lie
        // above it.
        var top = menu.Named("focusRing_0");
        Assert.True(top.GetComponent<TableFlick.Engine.Rendering.ShapeRenderer>()!.Enabled);
        Assert.Equal(button.X, top.Transform.Position.X, 3);
        Assert.True(top.Transform.Position.Y > button.Y + 1.25f, "the ring's top lies inside the button");
        // A smaller z lies in front here.
        Assert.True(top.Transform.Position.Z < button.Z, "the ring is behind the button");
        // The pulse works through the scale, so a ring that changed it would interfere with the
        // pulse.
        Assert.Equal(scale, menu.ScaleOf("gameMode_1"));
    }

    [Fact]
    public void A_round_button_gets_a_round_ring_and_glow_and_a_plain_one_the_square_ones()
    {
        using var menu = MenuHost.Open(SceneNames.Config);
        var focus = menu.Controller<ConfigController>().Focus;
        // The plain button comes last, so the round ring used for the two before it must have been
        // switched off again.
        foreach (var (name, isRound) in new[] { (ButtonNames.P1TeamLeft, true), (ButtonNames.DurationRight, true), (ButtonNames.Start, false) })
        {
            menu.TabTo(focus, name);

            var button = menu.Named(name).Transform.Position;
            // The pointer goes to the focused button too, so that ring and glow can be checked on
            // the same one.
            menu.Host.MoveTo(button);
            menu.Host.RunFrame();

            var round = menu.Named("focusRingRound").GetComponent<ShapeRenderer>()!;
            var bar = menu.Named("focusRing_0").GetComponent<ShapeRenderer>()!;
            var glow = menu.Named("hoverGlow").GetComponent<ShapeRenderer>()!;
            Assert.Equal(isRound, round.Enabled);
            Assert.Equal(!isRound, bar.Enabled);
            Assert.Same(isRound ? MenuArt.Shared.RoundGlow : MenuArt.Shared.ButtonGlow, glow.Material.MainTexture);
            if (isRound)
            {
                // A circle round the disc, clear of it, its band as thick as the bars'.
                var ring = round.Transform;
                Assert.Equal(new Vector2(button.X, button.Y), new Vector2(ring.Position.X, ring.Position.Y));
                Assert.Equal(ring.LocalScale.X, ring.LocalScale.Y);
                // The scale times the inner ratio is the width of the hole in the ring, which has
                // to leave the disc free without standing far off it.
                Assert.InRange(ring.LocalScale.X * round.RingInnerRatio, 2f, 2.6f);
            }
        }
    }

    /// <summary>
    /// The pause button belongs to the match and not to a menu, so it takes a running match to get
    /// at it.
    /// </summary>
    [Fact]
    public void The_matchs_pause_button_is_round()
    {
        using var match = MatchHarness.Start(mode: 0);
        Assert.True(RoundButton.IsRound(match.Runtime.Named(ButtonNames.Pause)));
    }

    /// <summary>
    /// The language button is swapped for another on use. The focus has to move to the new one, or
    /// the next Enter would have no button to press.
    /// </summary>
    [Fact]
    public void Enter_on_the_language_button_leaves_the_ring_on_the_button_that_takes_its_place()
    {
        using var menu = MenuHost.Open(SceneNames.Menu);
        var focus = menu.Controller<MenuController>().Focus;
        menu.TabTo(focus, ButtonNames.ToArabic);

        menu.Host.TapKey(Key.Enter);
        menu.Host.RunSeconds(1.1);
        Assert.Equal(1, pubR.language_option);
        Assert.Equal(ButtonNames.ToEnglish, focus.Focused?.Name);

        // So Enter again switches back.
        menu.Host.TapKey(Key.Enter);
        menu.Host.RunSeconds(1.1);
        Assert.Equal(0, pubR.language_option);
        Assert.Equal(ButtonNames.ToArabic, focus.Focused?.Name);
    }

    [Fact]
    public void Enter_with_nothing_focused_does_nothing_and_Alt_Enter_is_left_to_the_window()
    {
        using var menu = MenuHost.Open(SceneNames.Menu);
        menu.Host.TapKey(Key.Enter);
        Assert.Equal(0, menu.ClipsPlayed());

        // A button is focused first, so the silence that follows comes from Alt being held and not
        // from a missing focus.
        menu.Host.TapKey(Key.Tab);
        menu.Runtime.Input.SetKey(Key.LeftAlt, true);
        menu.Host.TapKey(Key.Enter);
        Assert.Equal(0, menu.ClipsPlayed());
    }

    [Fact]
    public void The_pointer_over_a_button_shows_the_hand_and_the_glow()
    {
        using var menu = MenuHost.Open(SceneNames.Menu);

        menu.Host.MoveTo(menu.Named("Btn-01").Transform.Position);
        menu.Host.RunFrame();
        Assert.Equal(PointerCursor.Hand, menu.Runtime.Display.Cursor);
        Assert.True(menu.Named("hoverGlow").GetComponent<TableFlick.Engine.Rendering.ShapeRenderer>()!.Enabled);

        // The wins plaque has a collider but is no button.
        menu.Host.MoveTo(menu.Named("Status_1").Transform.Position);
        menu.Host.RunFrame();
        Assert.Equal(PointerCursor.Arrow, menu.Runtime.Display.Cursor);
        Assert.False(menu.Named("hoverGlow").GetComponent<TableFlick.Engine.Rendering.ShapeRenderer>()!.Enabled);
    }

    public static TheoryData<string> Screens => [SceneNames.Config, SceneNames.Shop, SceneNames.ShopTeam, SceneNames.BuyCoinPack, SceneNames.Settings];

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_menu_screen_can_be_walked_by_keyboard(string scene)
    {
        using var menu = MenuHost.Open(scene);
        // The lookup goes by the base class, so one test serves screens with different
        // controllers. Single also fails if a scene holds none or more than one.
        var screen = menu.Runtime.FindAllWith<MenuScreen>().Single();

        menu.Host.TapKey(Key.Tab);

        Assert.NotNull(screen.Focus.Focused);
        Assert.Equal(MenuFocus.ButtonTag, screen.Focus.Focused!.Tag);
    }

    /// <summary>
    /// The box lies above the button, so Tab goes box, button and round to the box again. The scene
    /// is then left with the ring on the box, where text entry must end even though no key moved
    /// the focus away.
    /// </summary>
    [Fact]
    public void Any_screen_with_a_box_says_text_is_entered_while_the_ring_is_on_the_box_and_not_once_it_is_left()
    {
        using var host = new HeadlessHost();
        host.Register("Note-ux", static runtime =>
        {
            Button(runtime, "noteField", 2f).AddComponent<TextField>();
            Button(runtime, "okButton", -2f);
            var screen = runtime.CreateObject("NoteController");
            screen.AddComponent<AudioSource>();
            screen.AddComponent<BareScreen>();
        });
        // An empty scene under the menu's name is enough as a place to go to.
        host.Register(SceneNames.Menu, static _ => { });
        host.Load("Note-ux");

        host.TapKey(Key.Tab);
        Assert.Equal("noteField", host.Runtime.Only<BareScreen>().Focus.Focused!.Name);
        Assert.True(host.Runtime.Input.TextEntry);
        host.TapKey(Key.Tab);
        Assert.False(host.Runtime.Input.TextEntry);
        host.TapKey(Key.Tab);
        Assert.True(host.Runtime.Input.TextEntry);

        host.Runtime.Scenes.Load(SceneNames.Menu);
        host.RunFrames(2);
        Assert.False(host.Runtime.Input.TextEntry);
    }

    /// <summary>
    /// The tag marks the object as a button for the focus, and the collider gives it its extent. A
    /// higher y puts it earlier in the reading order.
    /// </summary>
    private static SceneObject Button(Runtime runtime, string name, float y)
    {
        var button = runtime.CreateObject(name, MenuFocus.ButtonTag);
        button.Transform.Position = new Vector3(0f, y, 0f);
        button.AddComponent(new BoxCollider { Size = new Vector3(4f, 1f, 0.2f) });
        return button;
    }

    /// <summary>
    /// Adds nothing to the base class except a dispatch that ends at once, so whatever the test
    /// sees comes from MenuScreen.
    /// </summary>
    private sealed class BareScreen : MenuScreen
    {
        public BareScreen()
            : base(9f)
        {
        }

        protected override IEnumerator<Wait> dispatch(SceneObject tapped)
        {
            yield break;
        }
    }
}
