/*
 * Measures how discs and the ball move in the real match scene, so that changes to mass, friction
 * or walls show up as changed distances. QuietMatch leaves one disc active, Place puts a body at
 * rest at a chosen spot, and PathAfterImpulse pushes it and adds up its path. The wall tests
 * instead launch a body, let the match run and check its final position with AssertOnPitch.
 */
using System.Numerics;
using TableFlick.Engine.Physics;
using TableFlick.Engine.Scenes;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Scenes;

/// <summary>How far discs and the ball go under the flick's impulses, measured in the real match scene.</summary>
public sealed class PhysicsFeelTests
{
    /// <summary>
    /// These three are impulses, not speeds: a body gains impulse divided by mass. The full flick
    /// is 0.9 of the hardest CPU shot, so if 47.2 gives a disc about 34 units/s, 42.48 gives about
    /// 30.6.
    /// </summary>
    private const float FullHumanFlick = 42.48f;
    private const float WeakestHumanFlick = 9.54f;
    private const float HardestCpuShot = 47.2f;
    /// <summary>
    /// Matches the X limits of -18 to 18 in AssertOnPitch.
    /// </summary>
    private const float PitchLength = 36f;

    [Fact]
    public void Full_flick_carries_a_disc_about_two_thirds_of_the_pitch()
    {
        using var match = QuietMatch(out var disc);
        Place(disc, -15f, 5f);

        var travelled = PathAfterImpulse(match, disc, new Vector3(FullHumanFlick, 0f, 0f));

        // The band is 20.88 to 27 units. From x = -15 the far limit is 33 units away, so a disc
        // within the band stops before reaching it.
        Assert.InRange(travelled, PitchLength * 0.58f, PitchLength * 0.75f);
    }

    [Fact]
    public void Weakest_flick_still_moves_a_disc_a_few_widths()
    {
        using var match = QuietMatch(out var disc);
        Place(disc, -15f, 5f);

        var travelled = PathAfterImpulse(match, disc, new Vector3(WeakestHumanFlick, 0f, 0f));

        Assert.InRange(travelled, 3f, 8f);
    }

    [Fact]
    public void Ball_is_lighter_than_a_disc_and_runs_further_than_the_disc_that_hits_it()
    {
        using var match = QuietMatch(out var disc);
        var ball = match.Ball;
        ball.SetActive(true);
        // Disc and ball share the same Y, two units apart, so a push along +X drives the disc
        // straight into the ball.
        Place(disc, -14f, 6f);
        Place(ball, -12f, 6f);
        Assert.True(ball.GetComponent<Rigidbody>()!.Mass < disc.GetComponent<Rigidbody>()!.Mass);

        var ballPath = 0f;
        var discPath = PathAfterImpulse(match, disc, new Vector3(FullHumanFlick, 0f, 0f), ball, path => ballPath = path);

        Assert.True(ballPath > discPath * 1.3f, $"ball {ballPath:0.0}, disc {discPath:0.0}");
    }

    /// <summary>
    /// Start position, then direction. The first four rows aim at one side each, and the last runs
    /// diagonally into a corner, where two walls meet.
    /// </summary>
    public static TheoryData<float, float, float, float> WallShots => new()
    {
        { 10f, 5f, 1f, 0f },
        { -10f, 5f, -1f, 0f },
        { 0f, 6f, 0f, 1f },
        { 0f, -8f, 0f, -1f },
        { 12f, 7f, 0.7f, 0.7f },
    };

    [Theory]
    [MemberData(nameof(WallShots))]
    public void Hardest_cpu_shot_does_not_take_a_disc_through_a_wall(float x, float y, float dx, float dy)
    {
        using var match = QuietMatch(out var disc);
        Place(disc, x, y);

        // Normalising gives the diagonal row the same strength as the others; (0.7, 0.7) alone has
        // a length of about 0.99.
        disc.GetComponent<Rigidbody>()!.AddImpulse(Vector3.Normalize(new Vector3(dx, dy, 0f)) * HardestCpuShot);
        match.Run(3);

        AssertOnPitch(disc.Transform.Position);
    }

    [Theory]
    [MemberData(nameof(WallShots))]
    public void Fastest_ball_does_not_pass_through_a_wall(float x, float y, float dx, float dy)
    {
        using var match = QuietMatch(out _);
        var ball = match.Ball;
        ball.SetActive(true);
        Place(ball, x, y);

        // Faster than any disc can send it: a 47.2 shot leaves a disc at about 34 units/s.
        ball.GetComponent<Rigidbody>()!.Velocity = Vector3.Normalize(new Vector3(dx, dy, 0f)) * 60f;
        match.Run(3);

        AssertOnPitch(ball.Transform.Position);
    }

    /// <summary>A two-player match with everything but one side-1 disc switched off, after the opening moves.</summary>
    private static MatchHarness QuietMatch(out SceneObject disc)
    {
        var match = MatchHarness.Start(mode: 1);
        match.Run(2);
        disc = match.Units("Player")[0];
        foreach (var tag in new[] { "Player", "Player_2", "Opponent" })
        {
            foreach (var unit in match.Units(tag))
            {
                unit.SetActive(unit == disc);
            }
        }

        // The ball is off as well, so tests that need it must activate it before placing it. The
        // caller owns the returned match and disposes it.
        match.Ball.SetActive(false);
        return match;
    }

    /// <summary>
    /// Clearing both velocities keeps motion left from the opening moves out of the measurement.
    /// </summary>
    private static void Place(SceneObject body, float x, float y)
    {
        body.Transform.Position = new Vector3(x, y, -0.5f);
        var rigidbody = body.GetComponent<Rigidbody>()!;
        rigidbody.Velocity = Vector3.Zero;
        rigidbody.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Path length of <paramref name="body"/> until it rests (and of <paramref name="other"/> meanwhile).</summary>
    private static float PathAfterImpulse(MatchHarness match, SceneObject body, Vector3 impulse, SceneObject? other = null, Action<float>? otherPath = null)
    {
        body.GetComponent<Rigidbody>()!.AddImpulse(impulse);
        var path = 0f;
        var second = 0f;
        var last = body.Transform.Position;
        var lastOther = other?.Transform.Position ?? Vector3.Zero;
        // Runs a fixed 720 frames without testing for rest, since a body at rest adds nothing.
        // Summing frame by frame counts the way back after a bounce too, which start-to-end
        // distance would lose.
        for (var frame = 0; frame < 60 * 12; frame++)
        {
            match.RunFrames(1);
            path += Vector3.Distance(last, body.Transform.Position);
            last = body.Transform.Position;
            if (other is not null)
            {
                second += Vector3.Distance(lastOther, other.Transform.Position);
                lastOther = other.Transform.Position;
            }
        }

        otherPath?.Invoke(second);
        return path;
    }

    /// <summary>
    /// The limits apply to the body's centre. The Y range is not symmetric: it spans 21 units
    /// around -0.75.
    /// </summary>
    private static void AssertOnPitch(Vector3 position)
    {
        Assert.InRange(position.X, -18f, 18f);
        Assert.InRange(position.Y, -11.25f, 9.75f);
    }
}
