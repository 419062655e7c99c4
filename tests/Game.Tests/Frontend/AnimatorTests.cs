/*
 * Puts the scale and rotation components on a bare object in a headless host and samples its
 * transform frame by frame. Stage builds and loads a scene with one such object and has to come
 * before Add, which puts more objects into the running scene. Track gathers the extremes of the
 * scale and PeaksIn counts its turns from rising to falling. Both advance the host, so calls in a
 * row measure successive stretches of time and not the same one.
 */
using System.Numerics;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Mathematics;
using TableFlick.Engine.Scenes;
using TableFlick.Game.Frontend;

namespace TableFlick.Game.Tests.Frontend;

public sealed class AnimatorTests
{
    /// <summary>
    /// The unequal starting scale (1, 2, 3) shows that the factor 1.2 multiplies each axis's own
    /// value: the peaks are 1.2 and 2.4, and z stays at 3.
    /// </summary>
    [Fact]
    public void A_scale_animator_breathes_to_a_fifth_more_in_x_and_y_and_back_again_and_again()
    {
        using var host = new HeadlessHost();
        var target = Stage(host, new ScaleAnimator(), new Vector3(1f, 2f, 3f));

        var (peak, low, z) = Track(host, target, seconds: 3);

        AssertClose(new Vector2(1.2f, 2.4f), peak);
        AssertClose(new Vector2(1f, 2f), low);
        Assert.Equal(3f, z);
        Assert.True(PeaksIn(host, target, seconds: 3) >= 2, "the breathing keeps looping");
    }

    /// <summary>
    /// With intensity 1.5 the scale (2, 1) peaks at (3, 1.5). The range of 3 to 5 peaks in four
    /// seconds leaves room for where in a beat the counting starts.
    /// </summary>
    [Fact]
    public void A_heartbeat_peaks_at_the_intensity_the_scene_sets_and_beats_about_once_a_second()
    {
        using var host = new HeadlessHost();
        var target = Stage(host, new HeartBeatAnimationEffect { intensity = 1.5f }, new Vector3(2f, 1f, 1f));

        var (peak, low, _) = Track(host, target, seconds: 1.2);
        AssertClose(new Vector2(3f, 1.5f), peak);
        AssertClose(new Vector2(2f, 1f), low);
        Assert.InRange(PeaksIn(host, target, seconds: 4), 3, 5);
    }

    /// <summary>
    /// The expected angle is speed × dir × seconds: 40 × -1 × 9 = -360, a full turn and so 0, while
    /// 40 × -1 × 2.25 = -90.
    /// </summary>
    [Theory]
    [InlineData(40, -1, 9.0, 0f)]
    [InlineData(40, -1, 2.25, -90f)]
    [InlineData(40, 1, 2.25, 90f)]
    [InlineData(90, 1, 1.0, 90f)]
    public void A_rotator_turns_about_z_by_the_clock_on_top_of_half_a_turn_about_y(int speed, int dir, double seconds, float expectedZ)
    {
        using var host = new HeadlessHost();
        var target = Stage(host, new Rotator { speed = speed, dir = dir }, Vector3.One);
        // These angles don't appear in the expected rotation: the rotator must replace the
        // starting orientation, not add to it.
        target.Transform.LocalEulerAngles = new Vector3(30f, 10f, 5f);

        // The small tolerance keeps rounding in the summed frame times from costing one frame
        // more, which would turn the object too far.
        host.RunUntil(() => host.Runtime.Clock.GameTime >= seconds - 1e-9, seconds + 1);

        var expected = Rotation.FromEuler(0f, 180f, expectedZ);
        AssertSameOrientation(expected, target.Transform.Rotation);
    }

    [Fact]
    public void At_time_scale_zero_the_animators_and_rotators_stand_still()
    {
        using var host = new HeadlessHost();
        var pulsing = Stage(host, new ScaleAnimator(), Vector3.One);
        var beating = Add(host, new HeartBeatAnimationEffect(), Vector3.One);
        var spinning = Add(host, new Rotator(), Vector3.One);
        // The objects first move away from their starting state, so standing still can be told
        // from never having started.
        host.RunSeconds(0.3);

        host.Runtime.Clock.TimeScale = 0f;
        var scales = (pulsing.Transform.LocalScale, beating.Transform.LocalScale);
        var turn = spinning.Transform.Rotation;
        host.RunSeconds(2);

        Assert.Equal(scales, (pulsing.Transform.LocalScale, beating.Transform.LocalScale));
        Assert.Equal(turn, spinning.Transform.Rotation);
    }

    /// <summary>
    /// The build callback runs inside Load and fills the variable, which is why it is non-null on
    /// return. The callback attaches the same component instance, so the scene is meant to be
    /// loaded once per call.
    /// </summary>
    private static SceneObject Stage(HeadlessHost host, Component animator, Vector3 scale)
    {
        SceneObject? made = null;
        host.Register("stage", runtime => made = Place(runtime, animator, scale));
        host.Load("stage");
        return made!;
    }

    private static SceneObject Add(HeadlessHost host, Component animator, Vector3 scale)
    {
        var made = Place(host.Runtime, animator, scale);
        // The frame lets the new component start before the caller measures anything.
        host.RunFrame();
        return made;
    }

    private static SceneObject Place(Runtime runtime, Component animator, Vector3 scale)
    {
        var target = runtime.CreateObject("decoration");
        // The scale is set before the component is attached, so the animator finds it in place as
        // the base it multiplies.
        target.Transform.LocalScale = scale;
        target.AddComponent(animator);
        return target;
    }

    /// <summary>The largest and smallest x–y scale over the run, and the z scale at its end.</summary>
    private static (Vector2 Peak, Vector2 Low, float Z) Track(HeadlessHost host, SceneObject target, double seconds)
    {
        var peak = new Vector2(float.MinValue);
        var low = new Vector2(float.MaxValue);
        // Counts on 60 frames a second, so 3 seconds are 180 samples.
        for (var i = 0; i < seconds * 60; i++)
        {
            host.RunFrame();
            var scale = target.Transform.LocalScale;
            peak = Vector2.Max(peak, new Vector2(scale.X, scale.Y));
            low = Vector2.Min(low, new Vector2(scale.X, scale.Y));
        }

        return (peak, low, target.Transform.LocalScale.Z);
    }

    /// <summary>
    /// Counts a peak at the first frame that falls after a rise. The values 1.0, 1.1, 1.2, 1.2, 1.1
    /// give one peak, counted at the last of them.
    /// </summary>
    private static int PeaksIn(HeadlessHost host, SceneObject target, double seconds)
    {
        var peaks = 0;
        var previous = target.Transform.LocalScale.X;
        var rising = false;
        for (var i = 0; i < seconds * 60; i++)
        {
            host.RunFrame();
            var now = target.Transform.LocalScale.X;
            if (rising && now < previous)
            {
                peaks++;
            }

            // An unchanged value keeps a rise going, so a flat top still counts; without this the
            // second 1.2 would end the rise and the peak would be missed.
            rising = now > previous || (rising && now == previous);
            previous = now;
        }

        return peaks;
    }

    private static void AssertClose(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares where two axes end up and not the quaternions themselves, because q and -q are the
    /// same orientation. Two axes that agree fix the third.
    /// </summary>
    private static void AssertSameOrientation(Quaternion expected, Quaternion actual)
    {
        var forward = Vector3.Distance(Vector3.Transform(Vector3.UnitZ, expected), Vector3.Transform(Vector3.UnitZ, actual));
        var right = Vector3.Distance(Vector3.Transform(Vector3.UnitX, expected), Vector3.Transform(Vector3.UnitX, actual));
        Assert.True(forward < 1e-3f && right < 1e-3f, $"expected {expected}, got {actual}");
    }
}
