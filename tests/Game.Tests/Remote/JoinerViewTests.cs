/*
 * Plays the joining side of an online match without a window: snapshots are encoded as the host
 * would encode them, handed to the JoinerView, and the labels and panels are read after a few
 * frames. Tests build their snapshots with At and deliver them with Send, except the pause test,
 * which runs a second, real match as the host and wires its snapshots to the view. The session
 * flags are static and shared by both matches, so Dispose resets them.
 */
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Input;
using TableFlick.Engine.Rendering;
using TableFlick.Engine.Scenes;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;
using TableFlick.Game.Remote;
using TableFlick.Game.Replays;
using TableFlick.Game.Scenes;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Remote;

/// <summary>The joiner's match drawn from the host's snapshots: the shot clock as the host shows it, and the result panel.</summary>
public sealed class JoinerViewTests : IDisposable
{
    // Team 5 plays with 25 s on its shot clock, team 0 with 20 s.
    private const int LongClockTeam = 5;
    private const int ShortClockTeam = 0;

    private readonly HeadlessHost _host = new();
    private readonly SnapshotEncoder _encoder = new();
    private readonly byte[] _message = new byte[SnapshotCodec.MaxMessageSize];
    private readonly JoinerView _view;

    /// <summary>
    /// The scenes have to be registered before the match scene loads, and the view exists only
    /// after that load. The menu is registered as an empty scene, since the tests ask no more than
    /// whether it became the active one.
    /// </summary>
    public JoinerViewTests()
    {
        GameScenes.Register(_host.Runtime.Scenes);
        _host.Register(SceneNames.Menu, static _ => { });
        _host.Load(SceneNames.OnlineMatch);
        _view = _host.Runtime.Only<JoinerView>();
    }

    /// <summary>
    /// Static state such as SessionStatus.HostPaused outlives the test instance and would leak into
    /// the next test without the reset.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        GameState.Reset();
    }

    /// <summary>
    /// The seconds are the bar's share of the team's shot clock, rounded up: 0.5 of 25 is 12.5 and
    /// shows 13, 0.26 of 20 is 5.2 and shows 6. An exact 4 has to stay 4, although 0.2f is a hair
    /// more than a fifth.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, "25", "20")]
    [InlineData(0.5f, 1f, "13", "20")]
    [InlineData(1f, 0.26f, "25", "6")]
    [InlineData(1f, 0.2f, "25", "4")]
    public void The_seconds_beside_the_bars_are_the_hosts(float bar1, float bar2, string side1, string side2)
    {
        // Both snapshots carry the same bars, so the expected text holds wherever between them the
        // view is drawing.
        Send(At(0, bar1, bar2), At(200, bar1, bar2));
        _host.RunFrames(2);

        Assert.Equal(side1, Label("p1SecondsText").Text);
        Assert.Equal(side2, Label("p2SecondsText").Text);
        Assert.True(Label("p1SecondsText").IsVisible);
    }

    [Fact]
    public void A_turn_the_host_lost_to_the_clock_shows_TIME_on_the_joiners_screen_for_that_side()
    {
        // The lost turn lies between two snapshots with time on the bar, 0.001 before it and a
        // full bar after it. The view therefore has to take the message from the event, as a
        // picture drawn from the bars could step over the empty one.
        var lost = At(20, 0f, 1f);
        lost.AddEvent(MatchEvent.TimeUp(1));
        Send(At(0, 0.001f, 1f), lost, At(300, 1f, 1f));
        _host.RunFrames(2);

        Assert.True(Label("p1TimeUp_eng").IsVisible);
        Assert.False(Label("p2TimeUp_eng").IsVisible);
        _host.RunSeconds(1.5);
        Assert.False(Label("p1TimeUp_eng").IsVisible);
    }

    [Fact]
    public void The_result_shows_a_panel_whose_menu_button_leads_back_to_the_menu()
    {
        var panel = _host.Runtime.Named("onlineResultPlane");
        Send(At(0, 1f, 1f));
        _host.RunFrames(2);
        Assert.False(panel.ActiveSelf);

        // At fills in the score only when it is given the result panel, so here goals and panel
        // are set by hand. They match the 1 to 3 that the snapshot at 2200 ms gets from At.
        var result = At(2000, 1f, 1f);
        result.PlayerGoals = 1;
        result.OpponentGoals = 3;
        result.Panels = ShownPanels.Result;
        Send(result, At(2200, 1f, 1f, ShownPanels.Result));
        _host.RunFrames(2);

        Assert.True(panel.ActiveInHierarchy);
        Assert.DoesNotContain(_host.Runtime.Objects, o => o.Name == ButtonNames.Restart);
        Assert.False(_host.Runtime.Named(ButtonNames.Pause).ActiveInHierarchy);
        Assert.Equal("3", Label("resultOpponentGoals").Text);
        // The joiner plays side 2 and won: the coins it was paid show.
        Assert.True(_host.Runtime.Named("resultCoins").ActiveInHierarchy);

        // The tap goes to the button's own position in the world, so moving the button in the
        // layout does not break the test.
        _host.TapAt(panel.Transform.Children.Single(c => c.SceneObject.Name == ButtonNames.Menu).Position);
        _host.RunFrames(1);
        Assert.Equal(SceneNames.Menu, _host.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Tab_and_Enter_press_the_result_panels_menu_button()
    {
        // The result is up from the first snapshot, and a single Tab has to land on the menu
        // button for Enter to press it.
        Send(At(0, 1f, 1f, ShownPanels.Result), At(200, 1f, 1f, ShownPanels.Result));
        _host.RunFrames(2);
        Assert.True(_host.Runtime.Named("onlineResultPlane").ActiveInHierarchy);

        _host.TapKey(Key.Tab);
        _host.TapKey(Key.Enter);
        _host.RunFrames(1);

        Assert.Equal(SceneNames.Menu, _host.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_pause_at_a_seconds_edge_shows_the_hosts_clock_and_bars_not_its_last_snapshots()
    {
        using var match = MatchHarness.Start(mode: 1);
        var hostEncoder = new SnapshotEncoder();
        var hostMessage = new byte[SnapshotCodec.MaxMessageSize];
        var source = match.Runtime.Only<MatchSnapshotSource>();
        // The host's stream has its own encoder and buffer, apart from the ones Send uses, and
        // reaches the view as soon as a snapshot is taken.
        source.SnapshotTaken += snapshot => _view.Receive(hostMessage.AsSpan(0, hostEncoder.Encode(snapshot, hostMessage)));
        var hostClock = match.Manager.timeText!;
        var hostShotClock = match.Runtime.FindAllWith<ShotClockDisplay>().Single(display => display.manager is not null);

        match.RunFrames(30);
        _host.RunFrames(30);

        // The clock ticks in the frame's steps, after the frame's physics step took the snapshot: pause in a frame where
        // the host already shows the next second and its last snapshot does not.
        for (var frame = 0; GlobalGameManager.ClockText(source.Latest.ClockSeconds) == hostClock.Text; frame++)
        {
            // Ends the search with a failure after 200 frames instead of looping forever when the
            // two clocks never differ.
            Assert.True(frame < 200, "The host's clock never ran ahead of its snapshot.");
            // The host runs first, so that what it sends in this frame is with the joiner before
            // the joiner draws.
            match.RunFrames(1);
            _host.RunFrames(1);
        }

        match.Runtime.Only<PauseManager>().PauseGame();
        match.RunFrames(1);
        SessionStatus.HostPaused = true;
        // The still is taken from the host's manager after the pause, so it holds the second the
        // host shows. Without it the joiner would stay on its last snapshot, which the loop above
        // made sure is behind.
        _view.HoldStill(MatchStill.Of(match.Manager));
        match.RunFrames(30);
        _host.RunFrames(30);

        Assert.Equal(hostClock.Text, Label("timeText").Text);
        Assert.Equal(hostShotClock.p1SecondsText!.Text, Label("p1SecondsText").Text);
    }

    [Fact]
    public void The_joiners_pause_button_shows_a_play_triangle_while_the_host_stands_paused()
    {
        string Face() => _host.Runtime.Named("PauseBtnArt").GetComponent<Renderer>()!.Material.MainTexture!.Name;
        _host.RunFrames(1);
        Assert.Equal("pause-icon", Face());

        SessionStatus.HostPaused = true;
        _host.RunFrames(1);
        Assert.Equal("play-icon", Face());

        SessionStatus.HostPaused = false;
        _host.RunFrames(1);
        Assert.Equal("pause-icon", Face());
    }

    /// <summary>
    /// A snapshot of a match between the long-clock and the short-clock team with side 1 to move.
    /// Asking for the result panel also sets a 1 to 3 score, a win for side 2; otherwise the goals
    /// keep their defaults.
    /// </summary>
    private static MatchSnapshot At(int timeMs, float bar1, float bar2, ShownPanels panels = ShownPanels.None)
    {
        var snapshot = new MatchSnapshot
        {
            TimeMs = timeMs,
            Mode = 1,
            Side1 = new SideInfo(LongClockTeam, 0, "Player_1"),
            Side2 = new SideInfo(ShortClockTeam, 0, "Player_2"),
            Bar1 = bar1,
            Bar2 = bar2,
            Turn = 1,
            Panels = panels,
            ClockSeconds = 180,
        };
        if (panels.HasFlag(ShownPanels.Result))
        {
            snapshot.PlayerGoals = 1;
            snapshot.OpponentGoals = 3;
        }

        return snapshot;
    }

    /// <summary>
    /// Encodes into one reused buffer, so a message is handed to the view before the next
    /// overwrites it. Pass the snapshots in rising time order, as the host would send them.
    /// </summary>
    private void Send(params MatchSnapshot[] snapshots)
    {
        foreach (var snapshot in snapshots)
        {
            var length = _encoder.Encode(snapshot, _message);
            _view.Receive(_message.AsSpan(0, length));
        }
    }

    private TextLabel Label(string name) => _host.Runtime.Named(name).GetComponent<TextLabel>()!;
}
