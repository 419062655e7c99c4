/*
 * Drives one side of a match through the object RemoteSides.Take returns, calling Press, Aim and
 * Release with a unit number and a point on the table. A frame has to run before the effect is
 * checked. Shots are counted and measured through the "shoot power: " lines in the match log, and
 * the turn is read from static GlobalGameManager flags. The last tests cover a match set up for a
 * session through MatchSetup: the teams, times and store it uses, and who is paid for a win.
 */
using System.Globalization;
using System.Numerics;
using TableFlick.Engine.Physics;
using TableFlick.Engine.Rendering;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;
using TableFlick.Game.Remote;
using TableFlick.Game.Squads;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Remote;

/// <summary>A side played from another machine: its flicks come through the remote side, never through this pointer.</summary>
public sealed class RemoteSideTests : IDisposable
{
    /// <summary>
    /// Taken sides, a given set-up and the turn and goal flags are static, so they are reset before
    /// the next test.
    /// </summary>
    public void Dispose() => GameState.Reset();

    [Fact]
    public void A_remote_flick_shoots_like_a_local_one_and_hands_the_turn_back()
    {
        using var match = StartOnSideTwo();
        var remote = RemoteSides.Take(2);
        var unit = match.Named("Player2Unit-4");
        var at = Flat(unit.Transform.Position);

        // Press, aim and release are spread over three frames so that the arrow can be seen during
        // the drag and gone after it.
        remote.Press(4, at);
        match.RunFrames(1);
        remote.Aim(at + new Vector2(1.5f, 0f));
        match.RunFrames(1);
        Assert.True(match.Tagged("helperArrow").GetComponent<Renderer>()!.Enabled);
        remote.Release(at + new Vector2(3f, 0f));
        match.RunFrames(1);

        Assert.Equal(42.48f, LastShotPower(match), 1e-3f);
        // The drag works like a slingshot: pulling 3 units to the right sends the disc to the
        // left.
        Assert.True(unit.GetComponent<Rigidbody>()!.Velocity.X < 0f);
        Assert.False(match.Tagged("helperArrow").GetComponent<Renderer>()!.Enabled);
        Assert.True(match.RunUntil(() => GlobalGameManager.playersTurn, 3.5));
    }

    [Fact]
    public void This_machines_pointer_cannot_move_a_remote_side()
    {
        using var match = StartOnSideTwo();
        RemoteSides.Take(2);
        // Side 1's opening flick has already logged a shot, so the count is compared with this one
        // and not with zero.
        var shots = Shots(match);

        match.Flick(match.Named("Player2Unit-4"), new Vector3(3f, 0f, 0f));
        match.Run(0.5);

        Assert.Equal(shots, Shots(match));
        Assert.True(GlobalGameManager.opponentsTurn);
        Assert.True(playerController.canShoot);
    }

    [Fact]
    public void A_remote_side_cannot_shoot_out_of_its_turn_nor_with_a_unit_it_does_not_have()
    {
        using var match = MatchHarness.Start(mode: 1, prefs: p => p.SetInt(PrefKeys.PlayerFlag, 4));
        // Gives the units time to glide into formation. Before that a press is refused for the
        // glide, and the test would pass without checking turn or unit number.
        match.Run(1.5);
        var remote = RemoteSides.Take(2);
        var unit = Flat(match.Named("Player2Unit-4").Transform.Position);

        // Side 1 is to move: the remote side's flick shows nothing and shoots nothing.
        remote.Press(4, unit);
        remote.Release(unit + new Vector2(3f, 0f));
        // No sixth unit, and no unit 0.
        remote.Press(6, unit);
        remote.Release(unit + new Vector2(3f, 0f));
        remote.Press(0, unit);
        remote.Release(unit + new Vector2(3f, 0f));
        match.RunFrames(2);

        // No one has shot in this match yet, so the log may not hold a single power line.
        Assert.DoesNotContain(match.LogLines, line => line.StartsWith("shoot power: ", StringComparison.Ordinal));
        Assert.True(GlobalGameManager.playersTurn);
    }

    [Theory]
    [InlineData("final whistle")]
    [InlineData("goal")]
    public void A_flick_on_its_way_when_the_turn_ends_shoots_nothing_and_says_so_once(string end)
    {
        using var match = StartOnSideTwo();
        var remote = RemoteSides.Take(2);
        var at = Flat(match.Named("Player2Unit-4").Transform.Position);
        // The press is taken while side 2 still has its turn, which puts the flick on its way
        // before the turn is ended below.
        remote.Press(4, at);
        match.RunFrames(1);
        var shots = Shots(match);

        if (end == "goal")
        {
            GlobalGameManager.goalHappened = true;
        }
        else
        {
            GlobalGameManager.gameIsFinished = true;
            match.Manager.manageGameFinishState();
        }

        remote.Release(at + new Vector2(3f, 0f));
        // This second flick begins after the end. It may add neither a shot nor another copy of
        // the message about unit 4.
        remote.Press(3, at);
        remote.Release(at + new Vector2(3f, 0f));
        match.RunFrames(1);

        Assert.Equal(shots, Shots(match));
        Assert.Single(match.LogLines, line => line == "Player_2's flick with unit 4 came after its turn was over: no shot.");
        Assert.DoesNotContain(match.LogLines, line => line.Contains("shot from afar", StringComparison.Ordinal));
    }

    [Fact]
    public void A_unit_gliding_into_formation_cannot_be_pressed_from_afar()
    {
        // No time is run before the press, so the units are still gliding. Side 1 is the remote
        // one here because it moves first, which leaves the glide as the reason for the refusal
        // and not the turn.
        using var match = MatchHarness.Start(mode: 1);
        var remote = RemoteSides.Take(1);
        var unit = Flat(match.Named("PlayerUnit-1").Transform.Position);

        remote.Press(1, unit);
        remote.Release(unit + new Vector2(-3f, 0f));
        match.RunFrames(1);

        Assert.DoesNotContain(match.LogLines, line => line.StartsWith("shoot power: ", StringComparison.Ordinal));
        Assert.True(playerController.canShoot);
    }

    [Fact]
    public void A_session_set_up_plays_the_peers_team_without_writing_the_store()
    {
        // The set-up has to be given before the match starts. It overrides the harness's mode 0
        // with mode 1, and game time 1 gives 300 seconds.
        MatchSetup.Give(new SideChoice(4, 2), new SideChoice(5, 3), gameTime: 1, paysSideOneWin: true);
        using var match = MatchHarness.Start(mode: 0);

        Assert.Equal(1, GlobalGameManager.gameMode);
        Assert.Equal(300f, GlobalGameManager.gameTimer);
        Assert.Equal(5, PlayerAI.player2Flag);
        Assert.Equal(3, PlayerAI.player2Formation);
        Assert.Equal(15f + 10f, match.Manager.p2ShootTime);
        // Team 5 and mode 1 are in play, yet the stored values still read 0: the session's choices
        // last for this match and leave the player's own settings alone.
        Assert.Equal(0, match.Runtime.Preferences.GetInt(PrefKeys.Player2Flag));
        Assert.Equal(0, match.Runtime.Preferences.GetInt(PrefKeys.GameMode));
        Assert.True(match.Tagged("Player_2").ActiveInHierarchy);
    }

    public static TheoryData<int, int, bool, int> Payouts => new()
    {
        // side 1 goals, side 2 goals, paid here, coins after
        { 2, 1, true, 100 },
        { 1, 2, true, 0 },
        { 1, 1, true, 0 },
        { 2, 1, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Payouts))]
    public void Against_a_peer_side_1_is_paid_for_a_win_only_where_it_is_played(int sideOne, int sideTwo, bool paid, int coins)
    {
        MatchSetup.Give(new SideChoice(11, 0), new SideChoice(11, 0), gameTime: 0, paysSideOneWin: paid);
        using var match = MatchHarness.Start();
        match.Run(1.5);

        // The score has to stand before manageGameFinishState is called, as the payout depends on
        // it. A win paid here gives 100 coins and one counted win, so coins / 100 is the expected
        // number of wins; a draw or a loss gives neither.
        GlobalGameManager.playerGoals = sideOne;
        GlobalGameManager.opponentGoals = sideTwo;
        GlobalGameManager.gameIsFinished = true;
        match.Manager.manageGameFinishState();

        Assert.Equal(coins, match.Runtime.Preferences.GetInt(PrefKeys.PlayerMoney));
        Assert.Equal(coins / 100, match.Runtime.Preferences.GetInt(PrefKeys.PlayerWins));
    }

    /// <summary>
    /// Brings a match to side 2's turn the way play does: the units settle, side 1 flicks, and the
    /// turn passes within 3.5 seconds. The log then already holds one shot.
    /// </summary>
    private static MatchHarness StartOnSideTwo()
    {
        var match = MatchHarness.Start(mode: 1, prefs: p => p.SetInt(PrefKeys.PlayerFlag, 4));
        match.Run(1.5);
        match.Flick(match.Named("PlayerUnit-1"), new Vector3(-2f, 0f, 0f));
        Assert.True(match.RunUntil(() => GlobalGameManager.opponentsTurn, 3.5));
        return match;
    }

    private static int Shots(MatchHarness match) => match.LogLines.Count(line => line.StartsWith("shoot power: ", StringComparison.Ordinal));

    /// <summary>
    /// The prefix "shoot power: " is 13 characters long, and what follows is the number. The
    /// invariant culture reads 42.48 alike on machines that write a decimal comma. Without a logged
    /// shot, Last throws.
    /// </summary>
    private static float LastShotPower(MatchHarness match) =>
        float.Parse(match.LogLines.Last(line => line.StartsWith("shoot power: ", StringComparison.Ordinal))[13..], CultureInfo.InvariantCulture);

    private static Vector2 Flat(Vector3 point) => new(point.X, point.Y);
}
