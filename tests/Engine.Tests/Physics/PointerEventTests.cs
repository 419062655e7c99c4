/*
 * Follows pointer presses from the host to the objects under them and checks the order of the
 * calls each object receives. The object hit at the press owns the whole gesture: later drags and
 * the release go to it wherever the pointer is, and a press that hits nothing gives the gesture no
 * owner. An overlay that captures the input ends the gesture with a cancel. The tests create a
 * camera before the first press and read the calls from each object's EventRecorder.
 */
using System.Numerics;
using TableFlick.Engine.Input;

namespace TableFlick.Engine.Tests.Physics;

public sealed class PointerEventTests
{
    [Fact]
    public void Press_drag_and_release_reach_the_pressed_object_even_when_the_release_happens_elsewhere()
    {
        using var world = new PitchWorld();
        world.Camera();
        var unit = world.Disc("Unit", new Vector2(-2f, 0f));
        var other = world.Disc("Other", new Vector2(3f, 0f));

        world.Host.PressOn("Unit");
        world.Host.MoveTo(new Vector3(0f, 2f, 0f));
        world.Host.MoveTo(new Vector3(3f, 0f, 0f));
        world.Host.RunFrame();
        world.Host.ReleaseAt(new Vector3(3f, 0f, 0f));
        world.Host.RunFrames(2);

        // The press frame already brings one drag; the two moves and the frame with a still
        // pointer add three more. The release frame brings none, and the two frames after it stay
        // silent.
        Assert.Equal(["press", "drag", "drag", "drag", "drag", "release"], PitchWorld.Events(unit).Pointer);
        Assert.Empty(PitchWorld.Events(other).Pointer);
    }

    [Fact]
    public void A_press_on_empty_pitch_goes_nowhere_and_a_later_drag_over_a_unit_does_not_pick_it_up()
    {
        using var world = new PitchWorld();
        world.Camera();
        var unit = world.Disc("Unit", Vector2.Zero);

        world.Host.PressAt(new Vector3(-4f, 3f, 0f));
        world.Host.MoveTo(new Vector3(0f, 0f, 0f));
        world.Host.Release();

        Assert.Empty(PitchWorld.Events(unit).Pointer);
    }

    [Fact]
    public void The_press_goes_to_the_nearest_collider_under_the_pointer()
    {
        using var world = new PitchWorld();
        world.Camera();
        var unit = world.Disc("Unit", Vector2.Zero);
        // The tap is aimed at the unit, but this box has its front at z = −2.05, ahead of the
        // unit's at −0.6 as seen from the camera.
        var overlay = world.Box("PauseBtn", new Vector3(0f, 0f, -2f), new Vector3(1f, 1f, 0.1f));

        world.Host.TapOn("Unit");

        Assert.Empty(PitchWorld.Events(unit).Pointer);
        Assert.Equal(["press", "drag", "release"], PitchWorld.Events(overlay).Pointer);
    }

    [Fact]
    public void An_overlay_taking_the_input_mid_drag_cancels_the_press_instead_of_releasing_it()
    {
        using var world = new PitchWorld();
        world.Camera();
        var unit = world.Disc("Unit", Vector2.Zero);
        var overlay = new CapturingOverlay();
        world.Host.Runtime.AddInputOverlay(overlay);

        world.Host.PressOn("Unit");
        // Switched on only after the press has landed, so that the unit already owns the gesture
        // when the input is taken away.
        overlay.Capturing = true;
        world.Host.MoveTo(new Vector3(-2f, 0f, 0f));
        world.Host.Release();
        overlay.Capturing = false;
        // One frame with the input free again shows that no late release follows the cancel.
        world.Host.RunFrame();

        Assert.Equal(["press", "drag", "cancel"], PitchWorld.Events(unit).Pointer);
    }

    /// <summary>
    /// Captures the input in each TakeInput call for as long as Capturing is set, and leaves it
    /// alone otherwise.
    /// </summary>
    private sealed class CapturingOverlay : IInputOverlay
    {
        public bool Capturing { get; set; }

        public bool HoldsGame => false;

        public void TakeInput(InputState input)
        {
            if (Capturing)
            {
                input.Capture();
            }
        }
    }
}
