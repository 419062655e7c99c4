/*
 * Checks the shot clock's number, colour, tick sound and time-up label against a running match.
 * The first theory tests the rounding alone; the following tests run a match to chosen moments and
 * read the labels and played clips through the helpers at the end. The last test compares both
 * labels with the manager's clocks after every frame, using a ClockReferee component that
 * recomputes the expected reading. The tests write static match state, which Dispose resets.
 */
using TableFlick.Engine.Rendering;
using TableFlick.Game.Match;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Match;

/// <summary>The shot clock's seconds beside its bar, the red last seconds with their ticks, and "TIME!" for a turn lost to it.</summary>
public sealed class ShotClockDisplayTests : IDisposable
{
    private const string Tick = "shot-clock-tick";

    /// <summary>
    /// Turn, shot and end flags live in static fields, so they outlast the match and must be
    /// cleared for the next test.
    /// </summary>
    public void Dispose() => GameState.Reset();

    /// <summary>
    /// Seconds left are fraction times length, rounded up: 0.2499 of 20 is 4.998 and shows 5, while
    /// 0.95 of 20 is 19 and stays 19. A fraction just below zero must still show 0, and a third of
    /// 15 must not be pushed up to 6 by float error.
    /// </summary>
    [Theory]
    [InlineData(1f, 20f, 20)]
    [InlineData(0.999f, 20f, 20)]
    [InlineData(0.95f, 20f, 19)]
    [InlineData(0.25f, 20f, 5)]
    [InlineData(0.2499f, 20f, 5)]
    [InlineData(0f, 20f, 0)]
    [InlineData(-0.01f, 20f, 0)]
    [InlineData(1f / 3f, 15f, 5)]
    public void The_number_is_the_whole_seconds_left_rounded_up(float fraction, float length, int shown)
    {
        Assert.Equal(shown, ShotClockDisplay.SecondsLeft(fraction, length));
    }

    [Fact]
    public void Side_one_counts_down_white_then_red_with_one_tick_a_second_for_the_last_five_and_TIME_when_it_runs_out()
    {
        using var match = MatchHarness.Start(mode: 0);
        var seconds = Label(match, "p1SecondsText");
        Assert.Equal("20", seconds.Text);
        Assert.Equal("20", Label(match, "p2SecondsText").Text);

        // After 10.5 s of a 20 s clock 9.5 s are left, which rounds up to 10. The half second
        // keeps the check away from the moment the number changes.
        match.Run(10.5);
        Assert.Equal("10", seconds.Text);
        Assert.Equal(Color.White, seconds.Color);
        Assert.Empty(Ticks(match));

        // Now 4.5 s are left: the number has just become 5, the first red one, and has ticked
        // once.
        match.Run(5);
        Assert.Equal("5", seconds.Text);
        Assert.NotEqual(Color.White, seconds.Color);
        Assert.Single(Ticks(match));
        Assert.False(IsShown(match, "p1TimeUp_eng"));

        Assert.True(match.RunUntil(() => GlobalGameManager.opponentsTurn, 5));
        // One tick each for 5, 4, 3, 2 and 1; reaching zero adds none.
        Assert.Equal(5, Ticks(match).Count);
        Assert.True(IsShown(match, "p1TimeUp_eng"));
        Assert.False(IsShown(match, "p2TimeUp_eng"));
        // The label is read one frame after the turn has passed, by which time it shows the
        // refilled clock.
        match.RunFrames(1);
        Assert.Equal("20", seconds.Text);
        Assert.Equal(Color.White, seconds.Color);

        match.Run(ShotClockDisplay.TimeUpSeconds + 0.05);
        Assert.False(IsShown(match, "p1TimeUp_eng"));
    }

    [Fact]
    public void A_shot_in_the_last_seconds_freezes_the_red_number_with_no_more_ticks_and_no_TIME()
    {
        using var match = MatchHarness.Start(mode: 0);
        // With 3.5 s left the number is 4, and the ticks for 5 and 4 have already played.
        match.Run(16.5);
        Assert.Equal("4", Label(match, "p1SecondsText").Text);

        match.Flick(match.Tagged("Player"), new System.Numerics.Vector3(-2f, 0f, 0f));
        // Stays inside the three seconds between a shot and the change of turn. A clock that kept
        // running would have only 0.7 s left here and show 1, with more ticks.
        match.Run(2.8);

        Assert.Equal("4", Label(match, "p1SecondsText").Text);
        Assert.Equal(2, Ticks(match).Count);
        Assert.False(IsShown(match, "p1TimeUp_eng"));
    }

    [Fact]
    public void In_Arabic_the_Arabic_TIME_shows_for_the_side_whose_clock_ran_out()
    {
        pubR.language_option = 1;
        using var match = MatchHarness.Start(mode: 1);

        // One second more than the 20 s clock, so the turn must be lost to time, as nobody shoots.
        Assert.True(match.RunUntil(() => GlobalGameManager.opponentsTurn, 21));
        match.RunFrames(1);

        Assert.True(IsShown(match, "p1TimeUp_arab"));
        Assert.False(IsShown(match, "p1TimeUp_eng"));
        Assert.Equal("انتهى الوقت!", Label(match, "p1TimeUp_arab").Text);

        Assert.True(match.RunUntil(() => GlobalGameManager.playersTurn, 21));
        match.RunFrames(1);
        Assert.True(IsShown(match, "p2TimeUp_arab"));
    }

    // The display rests while no clock can move and nothing pops; in every frame of a match it must still show what the
    // manager's clocks give at its step.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Every_frame_of_a_match_shows_the_seconds_of_both_clocks_through_shots_turns_lost_goals_pauses_and_the_end(int mode)
    {
        using var match = MatchHarness.Start(mode, prefs => prefs.SetInt(Persistence.PrefKeys.GameTime, 0));
        // The referee is added once the display exists, so it updates later in the same frame and
        // compares against values the display has already had the chance to show.
        var referee = match.Runtime.CreateObject("clockReferee").AddComponent(new ClockReferee(match.Manager, Label(match, "p1SecondsText"), Label(match, "p2SecondsText")));
        var display = match.Runtime.FindAllWith<ShotClockDisplay>()[0];
        var frames = 0;
        var slept = false;

        // Checks after each single frame, because the referee keeps only its latest verdict and a
        // later good frame would erase a bad one. It also remembers whether the display was ever
        // asleep.
        void Play(int count)
        {
            for (var i = 0; i < count; i++)
            {
                match.Host.RunFrame();
                frames++;
                Assert.True(referee.Wrong is null, $"frame {frames}: {referee.Wrong}");
                slept |= display.IsAsleep;
            }
        }

        Play(90);
        match.Flick(match.Named("PlayerUnit-4"), new System.Numerics.Vector3(-2f, 0f, 0f));
        // Long enough for the shot's turn to pass and for further turns to be lost to the clock,
        // at 60 frames a second.
        Play(60 * 40);
        match.ScoreInto("opponentGoalTrigger");
        Play(60 * 8);
        // The first tap pauses and the second resumes, with two seconds of frames checked in
        // between.
        match.Host.TapKey(Engine.Input.Key.P);
        Play(60 * 2);
        match.Host.TapKey(Engine.Input.Key.P);
        Play(60 * 5);

        // State written straight into the shared fields stops and restarts the clocks from the next frame.
        GlobalGameManager.shootHappened = true;
        Play(60);
        GlobalGameManager.shootHappened = false;
        Play(60 * 150);

        Assert.True(GlobalGameManager.gameIsFinished);
        // Without this the test could pass with a display that never rests, and the waking up it
        // is meant to cover would go untested.
        Assert.True(slept);
    }

    /// <summary>Placed after the display in the frame's walk: what each number should read at the display's moment.</summary>
    private sealed class ClockReferee(GlobalGameManager manager, TextLabel p1, TextLabel p2) : Engine.Scenes.Component
    {
        public string? Wrong { get; private set; }

        protected override void OnUpdate()
        {
            // The fraction is the current bar scale over its full scale. Side two is checked only
            // if side one is right, so a message names the first side found wrong.
            Wrong = Check("p1", p1, manager.p1TimeBarCurrentScale / manager.p1TimeBarInitScale, manager.p1ShootTime)
                ?? Check("p2", p2, manager.p2TimeBarCurrentScale / manager.p2TimeBarInitScale, manager.p2ShootTime);
        }

        private static string? Check(string side, TextLabel label, float fraction, float length)
        {
            var seconds = ShotClockDisplay.SecondsLeft(fraction, length);
            var colour = seconds <= ShotClockDisplay.WarningSeconds ? "red" : "white";
            // Any colour other than white counts as red here, so the exact shade can change
            // without breaking the test.
            var shownColour = label.Color == Color.White ? "white" : "red";
            return label.Text == seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) && shownColour == colour
                ? null
                : $"{side} shows {label.Text} in {shownColour}, its clock gives {seconds} in {colour}";
        }
    }

    private static TextLabel Label(MatchHarness match, string name) => match.Named(name).GetComponent<TextLabel>()!;

    private static bool IsShown(MatchHarness match, string name) => Label(match, name).IsVisible;

    /// <summary>
    /// Takes the match's played clips and keeps the ticks, so the counts in the tests are running
    /// totals since the start.
    /// </summary>
    private static List<string> Ticks(MatchHarness match) => [.. match.ClipsPlayed().Where(static clip => clip == Tick)];
}
