/*
 * Plays goals in a running match and checks what appears on screen: which banner texture is shown,
 * how far the score label is enlarged, and when the flash is visible and in what colour. Each test
 * runs the match for 1.5 s before the goal, then advances it in small steps and samples the scene
 * at chosen moments. Scores and language live in static fields, so they outlast a match and are
 * reset after each test.
 */
using System.Numerics;
using TableFlick.Engine.Physics;
using TableFlick.Engine.Rendering;
using TableFlick.Game.Content;
using TableFlick.Game.Match;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Match;

/// <summary>A goal on screen: the banner names the scorer in the language in use, the score pops, the picture flashes.</summary>
public sealed class GoalFeedbackTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so no score or
    /// language set by one case reaches the next.
    /// </summary>
    public void Dispose() => GameState.Reset();

    /// <summary>
    /// Each row is mode, language, trigger and expected scorer. A ball in playerGoalTrigger counts
    /// for the other side, which is Cpu in mode 0 and PlayerTwo in mode 1.
    /// </summary>
    public static TheoryData<int, int, string, GoalScorer> Goals => new()
    {
        { 0, 0, "opponentGoalTrigger", GoalScorer.SideOne },
        { 0, 0, "playerGoalTrigger", GoalScorer.Cpu },
        { 1, 0, "playerGoalTrigger", GoalScorer.PlayerTwo },
        { 1, 1, "opponentGoalTrigger", GoalScorer.SideOne },
        { 0, 1, "playerGoalTrigger", GoalScorer.Cpu },
    };

    [Theory]
    [MemberData(nameof(Goals))]
    public void The_banner_names_the_scorer_in_the_language_in_use(int mode, int language, string trigger, GoalScorer scorer)
    {
        pubR.language_option = language;
        using var match = MatchHarness.Start(mode);
        match.Run(1.5);

        match.ScoreInto(trigger);
        match.Run(0.3);

        var art = GameContent.Shared.Art;
        // The scorer's enum value is the index into both banner lists, so the order of the enum
        // and of the lists must agree.
        var expected = (language == 0 ? art.GoalBanners : art.GoalBannersArabic)[(int)scorer];
        Assert.Same(expected, Banner(match).Material.MainTexture);
    }

    [Theory]
    [InlineData("opponentGoalTrigger", "playerGoalsText", "opponentGoalsText")]
    [InlineData("playerGoalTrigger", "opponentGoalsText", "playerGoalsText")]
    public void The_new_score_pops_and_the_picture_flashes_in_the_scorers_colour_then_both_settle(string trigger, string scored, string other)
    {
        using var match = MatchHarness.Start(mode: 0);
        match.Run(1.5);
        var flash = match.Named("goalFlash").GetComponent<Renderer>()!;
        Assert.False(flash.IsVisible);

        match.ScoreInto(trigger);
        match.RunFrames(2);
        Assert.Equal("1", match.Named(scored).GetComponent<TextLabel>()!.Text);
        Assert.True(flash.IsVisible);
        var colour = flash.Material.Color;
        Assert.Equal(0.5f, colour.A, 0.01f);
        // A goal for side one must flash with more blue than red; a goal for the other side must
        // not.
        Assert.Equal(trigger == "opponentGoalTrigger", colour.B > colour.R);

        match.Run(GoalFeedback.PopSeconds / 2f);
        Assert.True(match.Named(scored).Transform.LocalScale.X > 1.5f);
        Assert.Equal(1f, match.Named(other).Transform.LocalScale.X);
        Assert.InRange(flash.Material.Color.A, 0.1f, 0.45f);

        // Waiting for the longer of the two durations ends both effects, whichever constant is
        // larger.
        match.Run(Math.Max(GoalFeedback.PopSeconds, GoalFeedback.FlashSeconds));
        Assert.Equal(1f, match.Named(scored).Transform.LocalScale.X);
        Assert.False(flash.IsVisible);
    }

    [Fact]
    public void Each_goal_flashes_in_the_very_frame_it_counts_and_a_score_written_straight_in_from_the_next_frame()
    {
        using var match = MatchHarness.Start(mode: 0);
        match.Run(1.5);
        var flash = match.Named("goalFlash").GetComponent<Renderer>()!;
        for (var goal = 1; goal <= 2; goal++)
        {
            match.Ball.Transform.Position = new Vector3(17f, -0.75f, -0.5f);
            match.Ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(20f, 0f, 0f);
            Assert.True(match.RunUntil(() => GlobalGameManager.playerGoals == goal, 2));
            Assert.True(flash.Enabled, $"goal {goal}");

            match.Run(12);
            Assert.False(flash.Enabled);
        }

        // This goal passes no trigger, so the flash can only follow from the changed score, one
        // frame later.
        GlobalGameManager.opponentGoals++;
        match.RunFrames(1);
        Assert.True(flash.Enabled);
    }

    private static Renderer Banner(MatchHarness match)
    {
        // The banner on screen is a copy that shares its template's name, so the template itself
        // has to be excluded by identity.
        var template = match.Manager.goalPlane;
        foreach (var candidate in match.Runtime.Objects)
        {
            if (candidate.Name == template!.Name && candidate != template)
            {
                return candidate.GetComponent<Renderer>()!;
            }
        }

        throw new InvalidOperationException("No goal banner came up.");
    }
}
