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
