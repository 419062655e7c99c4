using System.Numerics;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Input;
using TableFlick.Engine.Physics;
using TableFlick.Engine.Rendering;
using TableFlick.Engine.Tests.Support;

namespace TableFlick.Engine.Tests.Hosting;

public sealed class InputOverlayTests : IDisposable
{
    private static readonly Vector3 ButtonAt = new(-2f, 0f, 0f);

    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = [];

    public InputOverlayTests()
    {
        _host.Register("Overlay", BuildScene);
        _host.Load("Overlay");
        _journal.Clear();
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(true, new[] { "overlay saw a press" })]
    [InlineData(false, new[] { "overlay saw a press", "press button", "drag button", "update saw a press", "release button" })]
    public void An_overlay_sees_the_input_first_and_a_capture_hides_it_from_the_game(bool captures, string[] expected)
    {
        _host.Runtime.AddInputOverlay(new Overlay(_journal, captures));

        _host.TapAt(ButtonAt);

        Assert.Equal(expected, _journal);
    }

    [Fact]
    public void A_captured_key_reaches_no_per_frame_step_and_a_removed_overlay_captures_nothing()
    {
        var overlay = new Overlay(_journal, captures: true);
        _host.Runtime.AddInputOverlay(overlay);
        _host.PressKey(Key.Escape);
        Assert.DoesNotContain("update saw Escape", _journal);

        _host.ReleaseKey(Key.Escape);
        _host.Runtime.RemoveInputOverlay(overlay);
        _host.PressKey(Key.Escape);

        Assert.Contains("update saw Escape", _journal);
    }

    private void BuildScene(Runtime runtime)
    {
        var camera = runtime.CreateObject("Main Camera", "MainCamera");
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent(new Camera { Orthographic = true, OrthographicSize = 5f });

        var button = runtime.CreateObject("Button");
        button.Transform.Position = ButtonAt;
        button.AddComponent(new BoxCollider { Size = new Vector3(2f, 2f, 1f) });
        button.AddComponent(new Probe("button", _journal) { RecordsFrameSteps = false });

        runtime.CreateObject("Reader").AddComponent(new Probe("reader", _journal)
        {
            RecordsFrameSteps = false,
            OnUpdated = static probe =>
            {
                if (probe.Runtime.Input.PointerPressed)
                {
                    probe.Journal.Add("update saw a press");
                }

                if (probe.Runtime.Input.KeyPressed(Key.Escape))
                {
                    probe.Journal.Add("update saw Escape");
                }
            },
        });
    }

    [Fact]
    public void While_an_overlay_holds_the_game_scaled_time_stands_still_and_real_time_goes_on()
    {
        var overlay = new Overlay(_journal, captures: true) { HoldsGame = true };
        _host.Runtime.AddInputOverlay(overlay);
        var clock = _host.Runtime.Clock;
        var gameTime = clock.GameTime;
        var realTime = clock.RealTime;

        _host.RunFrames(30);

        Assert.Equal(gameTime, clock.GameTime);
        Assert.Equal(0f, clock.DeltaTime);
        Assert.Equal(realTime + 0.5, clock.RealTime, 6);

        overlay.HoldsGame = false;
        _host.RunFrame();
        Assert.Equal(gameTime + (1.0 / 60.0), clock.GameTime, 6);
    }

    private sealed class Overlay(List<string> journal, bool captures) : IInputOverlay
    {
        public bool HoldsGame { get; set; }

        public void TakeInput(InputState input)
        {
            if (input.PointerPressed)
            {
                journal.Add("overlay saw a press");
            }

            if (captures)
            {
                input.Capture();
            }
        }
    }
}
