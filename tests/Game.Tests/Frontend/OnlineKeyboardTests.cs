/*
 * Drives the online screens through key presses, typed text and the pointer, and checks where the
 * focus ring goes and what gets joined. Open sets the static language, session service and found
 * matches before it opens the scene, then runs a frame, so each test calls it before it touches
 * Menu or Focus. Tab moves the ring, and Enter acts on whatever holds it. Joins and searches end
 * in a recording service, whose lists and counts the tests compare with what was typed or chosen.
 */
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Input;
using TableFlick.Engine.Rendering;
using TableFlick.Game.Frontend;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;
using TableFlick.Game.Remote;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Frontend;

/// <summary>
/// The online screens by keyboard: Tab walks the join form's boxes and then every button, Enter in a box joins once both
/// are filled, and what is typed into a box stays text.
/// </summary>
public sealed class OnlineKeyboardTests : IDisposable
{
    private const string Address = "127.0.0.1:5000";
    private const string Code = "K7PQ2";

    /// <summary>
    /// Stands in for the session service through SessionStatus, so that a join or a search leaves a
    /// record to compare.
    /// </summary>
    private readonly RecordingSessions _sessions = new();
    /// <summary>
    /// Null until Open has run, which is why Dispose allows for null while Menu does not.
    /// </summary>
    private MenuHost? _menu;

    private MenuHost Menu => _menu!;

    /// <summary>
    /// Looked up again on each read, so it belongs to the scene that is open now, even after a test
    /// has changed scenes.
    /// </summary>
    private MenuFocus Focus => Menu.Runtime.Only<MenuScreen>().Focus;

    public void Dispose() => _menu?.Dispose();

    // Arabic mirrors the layouts, so each row read from the right meets the same buttons in the same order.
    public static TheoryData<string, int, int, string[]> TabWalks => new()
    {
        { SceneNames.Online, 0, 0, [ButtonNames.Host, ButtonNames.Join, ButtonNames.Back, ButtonNames.Host] },
        { SceneNames.OnlineHost, 0, 0, [ButtonNames.Back, ButtonNames.Back] },
        { SceneNames.OnlineHost, 1, 0, [ButtonNames.Back, ButtonNames.Back] },
        { SceneNames.OnlineJoin, 0, 0, [ButtonNames.CodeField, ButtonNames.Join, ButtonNames.Back, ButtonNames.Search, ButtonNames.AddressField] },
        { SceneNames.OnlineJoin, 1, 0, [ButtonNames.CodeField, ButtonNames.Join, ButtonNames.Back, ButtonNames.Search, ButtonNames.AddressField] },
        { SceneNames.OnlineJoin, 0, 3, [ButtonNames.CodeField, ButtonNames.Join, "found-0", "found-1", "found-2", ButtonNames.Back, ButtonNames.Search, ButtonNames.AddressField] },
        { SceneNames.OnlineJoin, 1, 2, [ButtonNames.CodeField, ButtonNames.Join, "found-0", "found-1", ButtonNames.Back, ButtonNames.Search, ButtonNames.AddressField] },
    };

    [Theory]
    [MemberData(nameof(TabWalks))]
    public void Tab_walks_the_boxes_and_every_button_in_reading_order_and_wraps(string scene, int language, int found, string[] order)
    {
        Open(scene, language, found);

        var visited = new List<string>();
        // The length of the expected list sets the number of Tabs, and its last entry shows the
        // wrap. The join form opens on the address box, so its walk starts at the code box and
        // needs five Tabs to come round, or eight with three found matches.
        foreach (var _ in order)
        {
            Menu.Host.TapKey(Key.Tab);
            visited.Add(Focus.Focused!.Name);
        }

        Assert.Equal(order, visited);
    }

    [Fact]
    public void The_join_screen_opens_on_the_address_box_and_Shift_Tab_walks_back()
    {
        Open(SceneNames.OnlineJoin);
        Assert.Equal(ButtonNames.AddressField, Focus.Focused?.Name);

        // Shift is pressed once and stays down for all three Tabs. The first step back from the
        // address box wraps to SEARCH, the last button.
        Menu.Runtime.Input.SetKey(Key.LeftShift, true);
        var visited = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            Menu.Host.TapKey(Key.Tab);
            visited.Add(Focus.Focused!.Name);
        }

        Assert.Equal([ButtonNames.Search, ButtonNames.Back, ButtonNames.Join], visited);
    }

    /// <summary>
    /// With both boxes filled, Enter in either one joins and the ring stays. With one empty the
    /// ring goes to that box, and with both empty it goes to the address, even from the code box.
    /// On JOIN itself the ring stays put, though an empty address still prevents the join.
    /// </summary>
    [Theory]
    [InlineData(ButtonNames.AddressField, Address, Code, true, ButtonNames.AddressField)]
    [InlineData(ButtonNames.CodeField, Address, Code, true, ButtonNames.CodeField)]
    [InlineData(ButtonNames.AddressField, Address, "", false, ButtonNames.CodeField)]
    [InlineData(ButtonNames.CodeField, "", Code, false, ButtonNames.AddressField)]
    [InlineData(ButtonNames.CodeField, "", "", false, ButtonNames.AddressField)]
    [InlineData(ButtonNames.AddressField, "", "", false, ButtonNames.AddressField)]
    [InlineData(ButtonNames.Join, Address, Code, true, ButtonNames.Join)]
    [InlineData(ButtonNames.Join, "", Code, false, ButtonNames.Join)]
    public void Enter_in_a_box_joins_once_both_are_filled_else_goes_to_the_empty_one(string focus, string address, string code, bool joins, string focusAfter)
    {
        Open(SceneNames.OnlineJoin);
        var screen = Menu.Controller<OnlineJoinController>();
        screen.addressField!.Text = address;
        screen.codeField!.Text = code;
        Menu.TabTo(Focus, focus);

        Menu.Host.TapKey(Key.Enter);
        Menu.Host.RunFrames(2);

        // The whole list is compared after two further frames, so a second join from the same key
        // press would fail too.
        Assert.Equal(joins ? [(address, code)] : [], _sessions.Joined);
        Assert.Equal(focusAfter, Focus.Focused?.Name);
        Assert.Equal(SceneNames.OnlineJoin, Menu.Scene);

        // Joining by Enter is pressing JOIN: its click, and its pulse.
        Assert.Equal(joins ? 1 : (focus == ButtonNames.Join ? 1 : 0), Menu.ClipsPlayed());
    }

    [Theory]
    [InlineData(SceneNames.Online, SceneNames.Menu)]
    [InlineData(SceneNames.OnlineHost, SceneNames.Online)]
    [InlineData(SceneNames.OnlineJoin, SceneNames.Online)]
    public void Enter_on_BACK_goes_back(string scene, string back)
    {
        Open(scene);
        Menu.TabTo(Focus, ButtonNames.Back);

        Menu.Host.TapKey(Key.Enter);
        // The scene changes some time after the press, so the clock has to run before the check.
        Menu.Host.RunSeconds(1);

        Assert.Equal(back, Menu.Scene);
        Assert.False(Menu.Runtime.Input.TextEntry);
    }

    [Fact]
    public void Enter_on_SEARCH_searches_and_on_a_found_match_joins_it()
    {
        Open(SceneNames.OnlineJoin, found: 1);
        // Searches are counted from here, so one made while the screen opened does not matter.
        var searches = _sessions.Discoveries;
        Menu.TabTo(Focus, ButtonNames.Search);
        Menu.Host.TapKey(Key.Enter);
        Assert.Equal(searches + 1, _sessions.Discoveries);

        Menu.Host.RunSeconds(0.5);
        Menu.TabTo(Focus, "found-0");
        Menu.Host.TapKey(Key.Enter);
        // A found match supplies both parts itself: its host and port are joined by a colon, and
        // its code goes along without being typed.
        Assert.Equal([("192.0.2.1:47615", "ABCDE")], _sessions.Joined);
    }

    [Fact]
    public void Keys_typed_into_a_box_stay_text_and_go_to_the_box_with_the_ring()
    {
        Open(SceneNames.OnlineJoin);
        var screen = Menu.Controller<OnlineJoinController>();

        // Space and the arrows would move the ring or press on another screen; in a box they are the typist's.
        Menu.Host.Type("my-pc");
        // These are key presses without typed characters, so they must leave the text alone as
        // well as the ring; the later comparison with "my-pc" would show an added space.
        foreach (var key in (Key[])[Key.Space, Key.Left, Key.Right, Key.Up, Key.Down])
        {
            Menu.Host.TapKey(key);
        }

        Assert.Equal(ButtonNames.AddressField, Focus.Focused?.Name);
        Assert.Equal(0, Menu.ClipsPlayed());
        Assert.True(Menu.Runtime.Input.TextEntry, "the window's letter keys would still be shortcuts");

        Menu.Host.TapKey(Key.Tab);
        Menu.Host.Type("k7");
        Menu.Host.TapKey(Key.Tab);
        Menu.Host.Type("x");
        Assert.False(Menu.Runtime.Input.TextEntry, "JOIN has the ring, no box");
        // The code box turns "k7" into capitals while the address keeps its case, and the "x"
        // typed on JOIN ends up in neither.
        Assert.Equal(("my-pc", "K7"), (screen.addressField!.Text, screen.codeField!.Text));
        Assert.Equal(("my-pc", "K7"), (Menu.Runtime.Text("addressFieldText"), Menu.Runtime.Text("codeFieldText")));

        // A click on a box takes the ring, and the typing, with it.
        Menu.Tap(ButtonNames.AddressField);
        Menu.Host.Type("1");
        Assert.Equal(ButtonNames.AddressField, Focus.Focused?.Name);
        Assert.Equal(("my-pc1", "K7"), (screen.addressField.Text, screen.codeField.Text));
        // The box with the ring draws an underscore after its text as a caret. The stored text
        // does not contain it, and the boxes without the ring were drawn without it above.
        Assert.Equal("my-pc1_", Menu.Runtime.Text("addressFieldText"));
    }

    [Fact]
    public void The_pointer_over_a_box_shows_the_text_cursor_and_no_button_glow()
    {
        Open(SceneNames.OnlineJoin);
        var glow = Menu.Named("hoverGlow").GetComponent<ShapeRenderer>()!;

        // The frame after each move lets the screen work out the hover before the cursor and glow
        // are read.
        Menu.Host.MoveTo(Menu.Named(ButtonNames.CodeField).Transform.Position);
        Menu.Host.RunFrame();
        Assert.Equal(PointerCursor.Text, Menu.Runtime.Display.Cursor);
        Assert.False(glow.Enabled);

        Menu.Host.MoveTo(Menu.Named(ButtonNames.Join).Transform.Position);
        Menu.Host.RunFrame();
        Assert.Equal(PointerCursor.Hand, Menu.Runtime.Display.Cursor);
        Assert.True(glow.Enabled);
    }

    private void Open(string scene, int language = 0, int found = 0)
    {
        // The screens lay themselves out for the language they open in.
        pubR.language_option = language;
        SessionStatus.Sessions = _sessions;
        // The matches differ only in the last part of the host, numbered from 1, while the buttons
        // count from 0: found-0 is the first of them. A count of 0 gives an empty list.
        SessionStatus.Found = [.. Enumerable.Range(1, found).Select(static i => new FoundMatch($"192.0.2.{i}", 47615, "ABCDE"))];
        _menu = MenuHost.Open(scene);
        _menu.Host.RunFrame();
    }
}
