/*
 * Starts real matches in a headless host and checks how the scene is put together: tags, squads,
 * goals, buttons and the result panel. Some tests read the layout straight after the start; others
 * run the match, tap buttons or move the ball and check the outcome. Scores and the finished flag
 * are static on GlobalGameManager, so they are read or set only while a match is running. Rounded
 * and Flat even out float noise before vectors are compared.
 */
using System.Numerics;
using TableFlick.Engine.Physics;
using TableFlick.Engine.Rendering;
using TableFlick.Game.Adverts;
using TableFlick.Game.Match;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Scenes;

public sealed class MatchSceneLayoutTests
{
    [Theory]
    [InlineData("GameController")]
    [InlineData("MainCamera")]
    [InlineData("ball")]
    [InlineData("playerAI")]
    [InlineData("opponentAI")]
    [InlineData("mouseHelperBegin")]
    [InlineData("mouseHelperEnd")]
    [InlineData("helperArrow")]
    [InlineData("shootCircle")]
    [InlineData("PlayerBasketCenter")]
    [InlineData("playerGoalTrigger")]
    [InlineData("opponentGoalTrigger")]
    public void Tag_is_held_by_exactly_one_object(string tag)
    {
        using var match = MatchHarness.Start(mode: 0);

        Assert.Single(match.Units(tag));
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("Player_2")]
    [InlineData("Opponent")]
    public void Squad_has_five_discs_standing_face_on_at_the_play_depth(string tag)
    {
        using var match = MatchHarness.Start(mode: 0);

        var units = match.Units(tag);
        Assert.Equal(5, units.Count);
        foreach (var unit in units)
        {
            // The last argument is a number of decimals and not a tolerance: both depths are
            // rounded to three places.
            Assert.Equal(-0.5f, unit.Transform.Position.Z, 3);
            Assert.Equal(new Vector3(0f, -1f, 0f), Rounded(unit.Transform.Forward));
            Assert.NotNull(unit.GetComponent<DiscCollider>());
            Assert.NotNull(unit.GetComponent<Rigidbody>());
            Assert.NotNull(unit.GetComponent<TableFlick.Engine.Audio.AudioSource>());
            Assert.Equal(Shape.Cylinder, unit.GetComponent<ShapeRenderer>()!.Shape);
        }
    }

    [Fact]
    public void Goal_triggers_lie_inside_their_goals_and_are_not_hit_by_taps()
    {
        using var match = MatchHarness.Start(mode: 0);

        var own = match.Tagged("playerGoalTrigger");
        var far = match.Tagged("opponentGoalTrigger");
        // A player's own goal lies at negative X and the other side's at positive X; the scoring
        // test below relies on the same sides.
        Assert.True(own.Transform.Position.X < -18f);
        Assert.True(far.Transform.Position.X > 18f);
        foreach (var trigger in new[] { own, far })
        {
            Assert.True(trigger.GetComponent<BoxCollider>()!.IsTrigger);
            // This layer keeps the triggers out of raycasts, so a tap in the goal mouth reaches
            // what lies behind.
            Assert.Equal(Layers.IgnoreRaycast, trigger.Layer);
        }

        Assert.Equal(4, match.Units("gatePost").Count);
    }

    /// <summary>
    /// With no mode set the match behaves as in mode 0. Mode 1 swaps the benched squad and leaves
    /// the opponent AI switched off.
    /// </summary>
    [Theory]
    [InlineData(null, "Player_2", "Opponent")]
    [InlineData(0, "Player_2", "Opponent")]
    [InlineData(1, "Opponent", "Player_2")]
    public void Mode_switches_off_the_squad_that_does_not_play(int? mode, string benched, string playing)
    {
        using var match = MatchHarness.Start(mode: mode);
        match.Run(1.5);

        Assert.All(match.Units(benched), unit => Assert.False(unit.ActiveInHierarchy));
        Assert.All(match.Units(playing), unit => Assert.True(unit.ActiveInHierarchy));
        Assert.All(match.Units("Player"), unit => Assert.True(unit.ActiveInHierarchy));
        // Comparing a null mode with 1 gives unequal, so the AI is expected to be active there
        // too.
        Assert.Equal(mode != 1, match.Units("opponentAI")[0].ActiveInHierarchy);
    }

    [Fact]
    public void Buttons_stand_nearer_the_camera_than_the_play_depth_and_catch_taps()
    {
        using var match = MatchHarness.Start(mode: 0);

        foreach (var name in new[] { "PauseBtn", "ResumeBtn", "RestartBtn", "MenuBtn", "ContinueTournamentBtn" })
        {
            var button = match.Named(name);
            // The discs stand at -0.5, and a smaller Z is nearer the camera, so a button at -2
            // lies in front of them.
            Assert.Equal(-2f, button.Transform.Position.Z, 3);
            Assert.NotNull(button.GetComponent<BoxCollider>());
        }

        // The pause button works from the playing screen.
        match.Host.TapAt(match.Named("PauseBtn").Transform.Position);
        // Pausing works by stopping the clock's time scale, which makes 0 and 1 the signs of
        // paused and running.
        Assert.Equal(0f, match.Runtime.Clock.TimeScale);
        Assert.True(match.Named("pausePlane").ActiveInHierarchy);
        match.Host.TapAt(match.Named("ResumeBtn").Transform.Position);
        Assert.Equal(1f, match.Runtime.Clock.TimeScale);
    }

    [Theory]
    [InlineData(16f, 1f, 1, 0)]
    [InlineData(-16f, -1f, 0, 1)]
    public void A_ball_rolled_into_a_goal_scores_for_the_other_side(float x, float direction, int side1, int side2)
    {
        using var match = MatchHarness.Start(mode: 0);
        match.Run(1.5);
        var ball = match.Ball;
        // Beside the keepers, who stand on the centre line.
        ball.Transform.Position = new Vector3(x, 1.25f, -0.5f);
        // At 15 a second the ball starts 2 short of the trigger line at 18, so the one second that
        // follows is ample.
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(direction * 15f, 0f, 0f);

        match.Run(1);

        Assert.Equal((side1, side2), (GlobalGameManager.playerGoals, GlobalGameManager.opponentGoals));
    }

    [Fact]
    public void A_ball_against_a_post_plays_the_post_sound()
    {
        using var match = MatchHarness.Start(mode: 0);
        match.Run(1.5);
        var post = match.Units("gatePost")[0].Transform.Position;
        var ball = match.Ball;
        // Points from the post towards the middle: for a post at negative X it is +1. The ball
        // starts 3 away on that side and is sent back at 10, so it arrives after about 0.3 s.
        var fromPitch = -MathF.Sign(post.X);
        ball.Transform.Position = post + new Vector3(fromPitch * 3f, 0f, 0f);
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(-fromPitch * 10f, 0f, 0f);

        match.Run(1);

        Assert.Contains("post-hit", match.ClipsPlayed());
    }

    [Fact]
    public void Restarting_the_match_keeps_one_advert_service()
    {
        using var match = MatchHarness.Start(mode: 0);
        // Taken before the reload, so that the comparison below can show that the instance
        // survived it.
        var service = AdsManager.Instance;

        match.Runtime.Scenes.Reload();
        match.RunFrames(2);

        Assert.NotNull(service);
        Assert.Same(service, AdsManager.Instance);
        // The static instance alone would not reveal a second component left in the reloaded
        // scene, so the objects are counted as well.
        Assert.Single(match.Runtime.FindAllWith<AdsManager>());
        Assert.Single(match.Units("GameController"));
    }

    /// <summary>
    /// Adding 0f turns a negative zero left by the rounding into a plain zero.
    /// </summary>
    private static Vector3 Rounded(Vector3 v) => new(MathF.Round(v.X, 4) + 0f, MathF.Round(v.Y, 4) + 0f, MathF.Round(v.Z, 4) + 0f);

    [Fact]
    public void While_paused_a_press_on_a_disc_aims_nothing_and_after_resuming_the_disc_can_be_flicked()
    {
        using var match = MatchHarness.Start(mode: 0);
        match.Run(1.5);
        var unit = match.Named("PlayerUnit-4");
        var arrow = match.Tagged("helperArrow").GetComponent<Renderer>()!;

        match.Host.TapOn("PauseBtn");
        // An advert may open on pausing, and it has to be gone before the press, which is meant to
        // reach the disc.
        CloseAdvertIfShown(match);
        match.Host.PressAt(unit.Transform.Position);
        match.Host.MoveTo(unit.Transform.Position + new Vector3(-2.5f, 0f, 0f));
        match.Host.RunFrame();
        Assert.False(arrow.Enabled);
        match.Host.Release();
        // A shot leaves this log line, so its absence shows that the release fired nothing.
        Assert.DoesNotContain(match.LogLines, line => line.StartsWith("shoot power: ", StringComparison.Ordinal));

        // The same button resumes the match. The flick after it proves that the ignored press left
        // no half-finished aim behind.
        match.Host.TapOn("PauseBtn");
        match.Flick(unit, new Vector3(-2.5f, 0f, 0f));
        Assert.Contains(match.LogLines, line => line.StartsWith("shoot power: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Taps the middle of the close button's area when an advert is open, and otherwise does
    /// nothing; either way it asserts that none is left.
    /// </summary>
    private static void CloseAdvertIfShown(MatchHarness match)
    {
        var screen = AdsManager.Instance!.Screen!;
        if (screen.Current is not null)
        {
            var (min, max) = screen.CloseButtonArea();
            match.Host.TapAt((min + max) * 0.5f);
        }

        Assert.Null(screen.Current);
    }

    [Theory]
    [InlineData(1, false, false)]
    [InlineData(1, true, false)]
    [InlineData(0, false, true)]
    [InlineData(0, true, true)]
    public void The_result_panel_offers_a_restart_only_where_one_is_allowed_and_centres_menu_without_it(int isTournament, bool arabic, bool restartShown)
    {
        // The advert settings and the language are static and are set before the start, so the
        // scene is built with them; the tournament flag goes in through the preferences.
        AdvertSettings.Current = AdvertSettings.Off;
        pubR.language_option = arabic ? 1 : 0;
        using var match = MatchHarness.Start(mode: 0, prefs => prefs.SetInt(Persistence.PrefKeys.IsTournament, isTournament));
        // Gives the player a lead so that the match ends with a winner, then lets the clock run
        // out.
        GlobalGameManager.playerGoals = 2;
        Assert.True(match.RunUntil(() => GlobalGameManager.gameIsFinished, 200));
        match.RunFrames(2);

        // The buttons are looked up among the result panel's own children, so one of the same name
        // on another panel cannot be picked up.
        var buttons = match.Named("gameStatusPlane").Transform.Children.Select(child => child.SceneObject).ToList();
        var restart = buttons.Single(child => child.Name == ButtonNames.Restart);
        var menu = buttons.Single(child => child.Name == ButtonNames.Menu);
        var continueButton = match.Named(ButtonNames.ContinueTournament);
        Assert.Equal(restartShown, restart.ActiveInHierarchy);
        Assert.Equal(!restartShown, continueButton.ActiveInHierarchy);

        // Beside Restart, Menu keeps its place in the row, Restart first in the reading direction; alone, Menu stands in
        // the middle above Continue.
        var side = arabic ? -1f : 1f;
        // In Arabic side is -1 and the row is mirrored: Restart moves from -5 to 5 and Menu from 5
        // to -5. In a tournament Menu stands at 0 in both languages.
        Assert.Equal(new Vector2(side * -5f, -1f), Flat(restart.Transform.LocalPosition));
        Assert.Equal(new Vector2(restartShown ? side * 5f : 0f, -1f), Flat(menu.Transform.LocalPosition));
        Assert.Equal(new Vector2(0f, -4.5f), Flat(continueButton.Transform.LocalPosition));
        Assert.Equal(side * 8.5f, buttons.Single(child => child.Name == "ReplayGoalBtn").Transform.LocalPosition.X, 3);
        // Only the buttons are mirrored; the player's goals stay on the left in Arabic as well.
        Assert.True(match.Named("resultPlayerGoals").Transform.Position.X < match.Named("resultOpponentGoals").Transform.Position.X, "the score turned with the row");
    }

    /// <summary>
    /// Drops Z and rounds to three decimals, so positions can be compared exactly within the
    /// panel's plane.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
}
