using TableFlick.Engine.Diagnostics;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Storage;

namespace TableFlick.Engine.Tests.Hosting;

public sealed class FrameTimeEdgeTests
{
    [Fact]
    public void Frame_times_that_are_not_finite_or_not_positive_never_reach_the_clocks()
    {
        var platform = new ScriptedPlatform([double.MaxValue, double.PositiveInfinity, double.NaN, -5.0, 0.0, double.Epsilon, 1.0 / 60.0]);
        using var store = new InMemoryPreferenceStore();
        var runtime = new Runtime(store, new RandomSource(1), new Log());

        FrameLoop.Run(runtime, platform);

        Assert.Equal(7, runtime.Clock.FrameCount);
        Assert.Equal(2.0 + double.Epsilon + (1.0 / 60.0), runtime.Clock.RealTime, 9);
        Assert.True(runtime.Clock.GameTime <= 7.0 / 3.0);
    }

    // Each call with the number of frames stepped when it came: every frame is shown once, in order, the first one too.
    [Theory]
    [InlineData(false, "poll 0, show 1, poll 1, show 2, poll 2, show 3")]
    [InlineData(true, "show 1, poll 1, show 2, poll 2, show 3")]
    public void A_first_frame_stepped_beforehand_is_shown_before_the_next_is_stepped(bool steppedBeforehand, string expected)
    {
        using var store = new InMemoryPreferenceStore();
        var runtime = new Runtime(store, new RandomSource(1), new Log());
        if (steppedBeforehand)
        {
            runtime.Frame(0);
        }

        var platform = new CallRecordingPlatform(shows: 3);
        FrameLoop.Run(runtime, platform, steppedBeforehand);

        Assert.Equal(expected, string.Join(", ", platform.Calls));
    }

    private sealed class CallRecordingPlatform(int shows) : IPlatform
    {
        private int _shown;

        public List<string> Calls { get; } = [];

        public bool IsCloseRequested => _shown >= shows;

        public double ReadFrameTime() => 1.0 / 60.0;

        public void PollInput(Runtime runtime) => Calls.Add($"poll {runtime.Clock.FrameCount}");

        public void Present(Runtime runtime)
        {
            _shown++;
            Calls.Add($"show {runtime.Clock.FrameCount}");
        }
    }

    private sealed class ScriptedPlatform(double[] frameTimes) : IPlatform
    {
        private int _next;

        public bool IsCloseRequested => _next >= frameTimes.Length;

        public double ReadFrameTime() => frameTimes[_next];

        public void PollInput(Runtime runtime)
        {
        }

        public void Present(Runtime runtime) => _next++;
    }
}
