/*
 * Checks the online screens for hosting and joining without a network. RecordingSessions stands in
 * for the network side and keeps what the screens ask of it, while the tests play the answers by
 * writing to SessionStatus and running a frame or more. They reach a screen through its buttons or
 * open it directly, then compare the recorded calls, the shown texts or the positions of objects.
 * The language is a static too, so the layout tests set it before the screen opens.
 */
using System.Numerics;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Rendering;
using TableFlick.Game.Content;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;
using TableFlick.Game.Remote;
using TableFlick.Game.Scenes;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Flow;

/// <summary>The online screens, with the network side played by a recorder of what they ask.</summary>
public sealed class OnlineScreenTests : IDisposable
{
    private readonly RecordingSessions _sessions = new();
    private readonly HeadlessHost _host = new();

    public OnlineScreenTests()
    {
        GameScenes.Register(_host.Runtime.Scenes);
        // Has to be in place before a screen opens, because the join screen asks for a discovery
        // when it is entered.
        SessionStatus.Sessions = _sessions;
    }

    public void Dispose()
    {
        // The host closes before the statics are reset, so no scene of this test is left running
        // on cleared state.
        _host.Dispose();
        GameState.Reset();
    }

    [Fact]
    public void Host_passes_the_set_up_for_side_1_only_and_opens_the_match_for_a_friend()
    {
        _host.Open(SceneNames.Menu);
        _host.Choose("Btn-Online", SceneNames.Online);
        _host.Choose("Btn-Host", SceneNames.Config);

        Assert.False(_host.Runtime.Named("p2TeamSel").ActiveInHierarchy);
        Assert.False(_host.Runtime.Named("p2FormationSel").ActiveInHierarchy);
        Assert.True(_host.Runtime.Named("timeSel").ActiveInHierarchy);
        // One step to the right takes the duration from 0 to 1, which is the 1 passed with the
        // hosted match below; team 11 is the untouched default.
        _host.TapOn("durationBtnRight");
        _host.RunSeconds(0.5);
        _host.Choose("Btn-Start", SceneNames.OnlineHost);

        Assert.Equal([(new SideChoice(11, 0), 1)], _sessions.Hosted);
    }

    [Fact]
    public void Join_takes_the_typed_address_and_code_and_a_found_match_joins_with_one_click()
    {
        _host.Open(SceneNames.Online);
        _host.Choose("Btn-Join", SceneNames.Config);
        Assert.False(_host.Runtime.Named("timeSel").ActiveInHierarchy);
        _host.Choose("Btn-Start", SceneNames.OnlineJoin);
        Assert.True(_sessions.Discoveries > 0);

        // The address field takes the typing without a tap first, while the code field needs one.
        _host.Type("127.0.0.1:5000");
        _host.TapOn("codeField");
        _host.Type("k7pq2!");
        _host.TapOn("Btn-Join");

        // The typed "k7pq2!" arrives as "K7PQ2": letters are raised and the exclamation mark is
        // dropped.
        Assert.Equal([("127.0.0.1:5000", "K7PQ2")], _sessions.Joined);
        // The trailing underscore belongs to the shown text and is not part of the code that was
        // passed on.
        Assert.Equal("K7PQ2_", _host.Runtime.Named("codeFieldText").GetComponent<TextLabel>()!.Text);

        SessionStatus.Found = [new FoundMatch("127.0.0.1", 47615, "ABCDE")];
        _host.RunSeconds(0.5);
        _host.TapOn("found-0");
        // The announced address and port are joined by a colon, and the code goes along without
        // typing. The index ^1 takes the latest join, after the typed one.
        Assert.Equal(("127.0.0.1:47615", "ABCDE"), _sessions.Joined[^1]);
    }

    /// <summary>
    /// The numbers are each slot's distance in x from the heading. Three matches give -6, 6 and 0:
    /// a full row, then a lone one in the middle. Arabic swaps the two sides of a row.
    /// </summary>
    [Theory]
    [InlineData(1, false, new[] { 0f })]
    [InlineData(2, false, new[] { -6f, 6f })]
    [InlineData(3, false, new[] { -6f, 6f, 0f })]
    [InlineData(4, false, new[] { -6f, 6f, -6f, 6f })]
    [InlineData(1, true, new[] { 0f })]
    [InlineData(2, true, new[] { 6f, -6f })]
    [InlineData(3, true, new[] { 6f, -6f, 0f })]
    public void Found_matches_stand_in_rows_of_two_in_reading_order_and_a_lone_one_in_the_middle(int count, bool arabic, float[] xs)
    {
        pubR.language_option = arabic ? 1 : 0;
        _host.Open(SceneNames.OnlineJoin);
        SessionStatus.Found = [.. Enumerable.Range(1, count).Select(i => new FoundMatch($"192.0.2.{i}", 47615, "ABCDE"))];
        _host.RunFrame();

        // Matches the heading in either language, so the same lookup serves both kinds of row.
        var heading = _host.Runtime.Objects.First(o => o.ActiveInHierarchy && o.GetComponent<TextLabel>()?.Text is OnlineTexts.OnYourNetwork or OnlineTexts.OnYourNetworkArabic).Transform.Position;
        for (var i = 0; i < count; i++)
        {
            var slot = _host.Runtime.Named($"found-{i}").Transform.Position;
            Assert.Equal(xs[i], slot.X - heading.X, 1e-3f);
            Assert.True(slot.Y < heading.Y);
        }

        // One or two matches share a row, so first and last are level. With three or four the last
        // stands one row lower, by 2.1.
        Assert.Equal(count > 2 ? 2.1f : 0f, _host.Runtime.Named("found-0").Transform.Position.Y - _host.Runtime.Named($"found-{count - 1}").Transform.Position.Y, 1e-3f);
    }

    [Fact]
    public void Leaving_the_join_screen_stops_listening_for_announced_matches()
    {
        _host.Open(SceneNames.OnlineJoin);
        Assert.True(_sessions.Discoveries > 0);
        // Checked before leaving, so the single stop counted below must come from the way out.
        Assert.Equal(0, _sessions.DiscoveryStops);

        _host.TapKey(Engine.Input.Key.Escape);
        _host.RunFrame();

        Assert.Equal(SceneNames.Online, _host.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(1, _sessions.DiscoveryStops);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_join_form_reads_name_box_join_from_the_left_or_in_arabic_from_the_right(bool arabic)
    {
        pubR.language_option = arabic ? 1 : 0;
        _host.Open(SceneNames.OnlineJoin);

        // Multiplying by -1 turns the order round, so one comparison serves both directions. In
        // Arabic a name at 5 and a box at 0 give -5 < 0, which holds.
        var reading = arabic ? -1f : 1f;
        var name = _host.Runtime.Objects.First(o => o.ActiveInHierarchy && o.GetComponent<TextLabel>()?.Text is OnlineTexts.Address or OnlineTexts.AddressArabic);
        Assert.True(reading * name.Transform.Position.X < reading * _host.Runtime.Named("addressField").Transform.Position.X);
        Assert.True(reading * _host.Runtime.Named("addressField").Transform.Position.X < reading * _host.Runtime.Named("Btn-Join").Transform.Position.X);
    }

    [Theory]
    [InlineData(SessionNotice.WrongCode, "Wrong match code.")]
    [InlineData(SessionNotice.MatchFull, "That match is full.")]
    [InlineData(SessionNotice.NoAnswer, "No match answered at that address.")]
    public void The_join_screen_says_what_the_host_answered(SessionNotice notice, string said)
    {
        _host.Open(SceneNames.OnlineJoin);
        // Written after the screen has opened, so the screen has to pick up a change while it is
        // running.
        SessionStatus.Notice = notice;
        _host.RunFrame();

        Assert.Equal(said, _host.Runtime.Named("notice_eng").GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void Another_version_names_both_versions()
    {
        _host.Open(SceneNames.OnlineJoin);
        // Both values are set before the frame runs, so the screen reads the version together with
        // its notice.
        SessionStatus.OtherVersion = "0.9.0";
        SessionStatus.Notice = SessionNotice.OtherVersion;
        _host.RunFrame();

        var said = _host.Runtime.Named("notice_eng").GetComponent<TextLabel>()!.Text;
        Assert.Contains("0.9.0", said, StringComparison.Ordinal);
        Assert.Contains(GameVersion.Text, said, StringComparison.Ordinal);
    }
}
