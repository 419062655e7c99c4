using System.Numerics;
using TableFlick.Engine.Diagnostics;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Physics;
using TableFlick.Engine.Tests.Support;

namespace TableFlick.Engine.Tests.Hosting;

/// <summary>Errors reach the log with their stack, the frame loop goes on, and the same error again is a count.</summary>
public sealed class ErrorReportingTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = [];

    public ErrorReportingTests() => _host.Runtime.StrictErrors = false;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_fault_inside_the_physics_step_is_logged_with_its_stack_and_the_frames_go_on()
    {
        var probe = _host.Runtime.CreateObject("Probe").AddComponent(new Probe("probe", _journal));
        var shape = _host.Runtime.CreateObject("Shape");
        shape.Transform.Position = new Vector3(0f, 0f, -0.5f);
        var collider = shape.AddComponent<FaultyCollider>();
        _host.RunFrame();

        collider.Faulty = true;
        shape.Transform.Position = new Vector3(1f, 0f, -0.5f);
        _journal.Clear();
        _host.RunFrames(3);

        var error = Assert.Single(_host.LogLines, line => line.StartsWith("physics step: ", StringComparison.Ordinal));
        Assert.Contains(nameof(FaultyCollider), error);
        Assert.Contains("   at ", error);
        Assert.Equal(3, _journal.Count(line => line == "update probe"));
        Assert.False(probe.IsDestroyed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_step_that_throws_is_reported_by_name_and_the_steps_after_it_still_run(bool late)
    {
        Action<Probe> broken = _ => throw new InvalidOperationException("broken step");
        foreach (var name in new[] { "First", "Second", "Third", "Fourth" })
        {
            var probe = new Probe(name, _journal);
            if (name is "Second" or "Third")
            {
                if (late)
                {
                    probe.OnLateUpdated = broken;
                }
                else
                {
                    probe.OnUpdated = broken;
                }
            }

            _host.Runtime.CreateObject(name).AddComponent(probe);
        }

        _host.RunFrame();
        _journal.Clear();
        _host.RunFrames(2);

        var step = late ? "late" : "update";
        Assert.Equal(2, _journal.Count(line => line == $"{step} First"));
        Assert.Equal(2, _journal.Count(line => line == $"{step} Fourth"));
        var method = late ? "OnLateUpdate" : "OnUpdate";
        Assert.Contains(_host.LogLines, line => line.Contains($"Probe.{method} on \"Second\"", StringComparison.Ordinal));
        Assert.Contains(_host.LogLines, line => line.Contains($"Probe.{method} on \"Third\"", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1, new long[0])]
    [InlineData(2, new long[] { 2 })]
    [InlineData(9, new long[] { 2 })]
    [InlineData(10, new long[] { 2, 10 })]
    [InlineData(150, new long[] { 2, 10, 100 })]
    public void A_step_that_throws_every_frame_writes_its_trace_once_and_then_counts(int frames, long[] counts)
    {
        _host.Runtime.CreateObject("Thrower").AddComponent(new Probe("thrower", _journal)
        {
            OnUpdated = _ => throw new InvalidOperationException("broken every frame"),
        });
        _host.RunFrames(frames);

        var errors = _host.LogLines.Where(line => line.Contains("broken every frame", StringComparison.Ordinal)).ToList();
        Assert.Single(errors, line => line.Contains("   at ", StringComparison.Ordinal));
        Assert.Equal(
            counts.Select(count => $"Probe.OnUpdate on \"Thrower\": the same InvalidOperationException again, {count} times so far: broken every frame"),
            errors.Skip(1));

        _host.Runtime.Shutdown();
        var last = _host.LogLines[^1];
        Assert.Equal(frames > (counts.Length == 0 ? 1 : counts[^1]), last.EndsWith($"{frames} times in all: broken every frame", StringComparison.Ordinal));
    }

    [Fact]
    public void Different_errors_each_keep_their_own_trace()
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var errors = new ErrorLog(log);

        errors.Report(Thrown(new InvalidOperationException("first")), "here");
        errors.Report(Thrown(new InvalidOperationException("second")), "here");
        errors.Report(Thrown(new InvalidOperationException("first")), "there");

        Assert.Equal(3, lines.Lines.Count);
        Assert.All(lines.Lines, line => Assert.Contains("InvalidOperationException: ", line));
    }

    private static Exception Thrown(Exception error)
    {
        try
        {
            throw error;
        }
        catch (Exception caught)
        {
            return caught;
        }
    }

    /// <summary>A box whose outline cannot be built once it is told so: a fault inside the solver's step.</summary>
    private sealed class FaultyCollider : Collider
    {
        private readonly BoxCollider _box = new();

        public bool Faulty { get; set; }

        internal override (float Near, float Far) DepthRange(in ColliderPose pose) => _box.DepthRange(pose);

        internal override float BoundingRadius(in ColliderPose pose) => _box.BoundingRadius(pose);

        internal override PlaneFootprint Footprint(in ColliderPose pose) =>
            Faulty ? throw new InvalidOperationException("no outline") : _box.Footprint(pose);

        internal override bool IntersectLocal(in ColliderPose pose, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal) =>
            _box.IntersectLocal(pose, origin, direction, out distance, out normal);
    }
}
