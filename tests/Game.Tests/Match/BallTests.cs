using System.Numerics;
using TableFlick.Game.Match;

namespace TableFlick.Game.Tests.Match;

public sealed class BallTests
{
    [Theory]
    [InlineData(0f, 2.0f)]
    [InlineData(0.3f, 2.0f)]
    [InlineData(0.499f, 2.0f)]
    [InlineData(0.5f, 0.9f)]
    [InlineData(0.6f, 0.9f)]
    [InlineData(12f, 0.9f)]
    public void Drag_is_high_below_half_a_unit_per_second_and_low_from_there(float speed, float drag)
    {
        using var match = MatchFixture.Start(mode: 0);
        var direction = Vector3.Normalize(new Vector3(3f, 4f, 0f));
        match.BallBody.Velocity = direction * speed;

        match.BallManager.manageBallFriction();

        Assert.Equal(drag, match.BallBody.Drag);
    }

    [Fact]
    public void A_slowing_ball_switches_to_the_high_drag_and_comes_to_rest()
    {
        using var match = MatchFixture.Start(mode: 0);
        match.BallBody.Velocity = new Vector3(0.6f, 0f, 0f);
        match.RunFrames(1);
        Assert.Equal(0.9f, match.BallBody.Drag);

        match.RunUntil(() => match.BallBody.Velocity.Length() < 0.5f, 2);
        match.RunFrames(1);
        Assert.Equal(2.0f, match.BallBody.Drag);

        match.Run(4);
        Assert.True(match.BallBody.Velocity.Length() < 0.01f);
    }

    [Fact]
    public void A_ball_knocked_out_of_the_plane_is_back_at_its_depth_before_the_frame_is_drawn()
    {
        using var match = MatchFixture.Start(mode: 0);
        match.Ball.Transform.Position = new Vector3(2f, 1f, -1.3f);

        match.RunFrames(1);

        Assert.Equal(-0.5f, match.Ball.Transform.Position.Z);
        Assert.Equal(2f, match.Ball.Transform.Position.X, 0.01f);
    }

    [Fact]
    public void A_post_sound_already_playing_is_not_restarted()
    {
        using var match = MatchFixture.Start(mode: 0);
        var post = match.Named("post").Transform.Position;

        for (var hit = 0; hit < 2; hit++)
        {
            match.Ball.Transform.Position = post - new Vector3(2f, 0f, 0f) with { Z = -0.5f };
            match.BallBody.Velocity = new Vector3(15f, 0f, 0f);
            match.Run(0.3);
        }

        Assert.Single(match.Requests("ballHitPost"));

        match.Run(1);
        match.Ball.Transform.Position = post - new Vector3(2f, 0f, 0f) with { Z = -0.5f };
        match.BallBody.Velocity = new Vector3(15f, 0f, 0f);
        match.Run(0.3);

        Assert.Equal(2, match.Requests("ballHitPost").Count);
    }

    [Theory]
    [InlineData("opponentGoalTrigger", 1, 0)]
    [InlineData("playerGoalTrigger", 0, 1)]
    public void Entering_a_goal_trigger_starts_the_goal_sequence_for_the_side_that_attacks_it(string trigger, int playerGoals, int opponentGoals)
    {
        using var match = MatchFixture.Start(mode: 1);

        match.ScoreInto(trigger);

        Assert.True(GlobalGameManager.goalHappened);
        Assert.Equal((playerGoals, opponentGoals), (GlobalGameManager.playerGoals, GlobalGameManager.opponentGoals));
    }
}
