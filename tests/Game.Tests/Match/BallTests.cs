/*
 * Checks the ball's physics within a running match: drag that depends on speed, a fixed depth, the
 * post sound and the goal triggers. Most tests place the ball or set its velocity, run some frames
 * and read the body or the static score. The long test instead plays a whole match with a
 * BallReferee component, which judges drag and depth in each frame while Play stops at the first
 * fault.
 */
using System.Numerics;
using TableFlick.Engine.Input;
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
        // The direction is (0.6, 0.8, 0), so the speed is shared between two axes. At speed 0.6
        // the parts are 0.36 and 0.48, both under 0.5, and a check of single axes would wrongly
        // pick the high drag.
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
        // Drag is set in the ball's own step, so it follows a drop in speed only once another
        // frame has run.
        match.RunFrames(1);
        Assert.Equal(2.0f, match.BallBody.Drag);

        // Taken as exponential decay, four seconds at drag 2 bring 0.5 down to about 0.0002. At
        // 0.9 about 0.014 would be left, so the limit of 0.01 also shows that the high drag stayed
        // on.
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

    // The ball's component rests while its body sleeps; in every frame of a match the drag must still follow the speed at
    // its step and the ball stand on the plane once the frame's steps are done, however the ball was woken or moved.
    [Fact]
    public void Every_frame_of_a_match_the_ball_has_the_drag_of_its_speed_and_stands_on_the_plane_asleep_or_not()
    {
        using var match = Support.MatchHarness.Start(mode: 0, prefs => prefs.SetInt(Persistence.PrefKeys.GameTime, 0));
        var ball = match.Ball;
        var body = ball.GetComponent<Engine.Physics.Rigidbody>()!;
        var referee = match.Runtime.CreateObject("ballReferee").AddComponent(new BallReferee(body));
        var frames = 0;
        var restingFrames = 0;

        // Checks the referee after each single frame, so a fault is reported with the frame it
        // arose in. The frame count is shared with the loops below, which use it as their limit.
        void Play(int count)
        {
            for (var i = 0; i < count; i++)
            {
                match.Host.RunFrame();
                frames++;
                Assert.True(referee.Wrong is null, $"frame {frames}: {referee.Wrong}");
                restingFrames += ball.GetComponent<BallManager>()!.IsAsleep ? 1 : 0;
            }
        }

        Play(120);
        // Lifted off the plane while at rest, in frames with and without a physics step.
        for (var lift = 0; lift < 3; lift++)
        {
            var at = ball.Transform.Position;
            ball.Transform.Position = new Vector3(at.X, at.Y, -1.3f);
            Play(1 + lift);
        }

        // Hit by a unit; then, from rest, pushed by hand and sent rolling, in play and in a paused match, whose frames
        // take no physics step.
        match.Flick(match.Named("PlayerUnit-3"), new Vector3(-3f, 0f, 0f));
        Play(60 * 6);
        foreach (var paused in new[] { false, true })
        {
            // Both kicks give a speed of 0.6, just above the 0.5 limit, so the drag has to drop to
            // 0.9 at once. The impulse is multiplied by the mass because dividing by it yields the
            // change in speed.
            foreach (var kick in new Action[] { () => body.AddImpulse(new Vector3(0f, 0.6f * body.Mass, 0f)), () => body.Velocity = new Vector3(-0.6f, 0f, 0f) })
            {
                // Each kick must meet a sleeping ball, so this waits for rest; the frame limit
                // keeps a ball that never settles from hanging the test.
                while (body.IsAwake && frames < 60 * 60)
                {
                    Play(1);
                }

                if (paused)
                {
                    match.Host.TapKey(Key.P);
                }

                Play(2);
                kick();
                Play(2);
                if (paused)
                {
                    match.Host.TapKey(Key.P);
                }

                Play(60);
            }
        }

        match.ScoreInto("opponentGoalTrigger");
        while (!GlobalGameManager.gameIsFinished && frames < 60 * 200)
        {
            Play(1);
        }

        Play(60);
        Assert.True(GlobalGameManager.gameIsFinished);
        // Shows that the sleeping case really occurred; without it the test could pass with a ball
        // that was awake throughout.
        Assert.True(restingFrames > 60, $"{restingFrames} frames at rest");
    }

    /// <summary>Placed after the ball in the frame's walk: its drag at the ball's step, its depth after the late steps.</summary>
    private sealed class BallReferee(Engine.Physics.Rigidbody body) : Engine.Scenes.Component
    {
        /// <summary>
        /// Holds the drag verdict from the update until the late update, which adds the depth check
        /// and publishes one result. Null means no fault, and a drag fault is reported ahead of a
        /// depth fault.
        /// </summary>
        private string? _update;

        public string? Wrong { get; private set; }

        protected override void OnUpdate()
        {
            var expected = body.Velocity.Length() < 0.5f ? 2f : 0.9f;
            _update = body.Drag == expected ? null : $"drag {body.Drag} at speed {body.Velocity.Length()}";
        }

        protected override void OnLateUpdate()
        {
            var z = body.Transform.Position.Z;
            Wrong = _update ?? (z == MatchFixture.BallDepth ? null : $"the ball stands at depth {z}");
        }
    }

    [Fact]
    public void A_post_sound_already_playing_is_not_restarted()
    {
        using var match = MatchFixture.Start(mode: 0);
        var post = match.Named("post").Transform.Position;

        // From 2 units away at 15 units a second the ball needs about 0.13 seconds, so each run of
        // 0.3 contains its hit. The second comes while the first sound still plays and adds no
        // request.
        for (var hit = 0; hit < 2; hit++)
        {
            match.Ball.Transform.Position = post - new Vector3(2f, 0f, 0f) with { Z = -0.5f };
            match.BallBody.Velocity = new Vector3(15f, 0f, 0f);
            match.Run(0.3);
        }

        Assert.Single(match.Requests("ballHitPost"));

        // The extra second lets the sound finish, so the third hit is heard as the second request.
        match.Run(1);
        match.Ball.Transform.Position = post - new Vector3(2f, 0f, 0f) with { Z = -0.5f };
        match.BallBody.Velocity = new Vector3(15f, 0f, 0f);
        match.Run(0.3);

        Assert.Equal(2, match.Requests("ballHitPost").Count);
    }

    /// <summary>
    /// A goal counts for the side opposite the trigger's name: the ball in opponentGoalTrigger
    /// gives the player 1 and the opponent 0.
    /// </summary>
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
