/*
 * Runs flicks through the full match scene, where the game's own clock and rules pass the turn. A
 * flick goes in through the match harness, then RunUntil waits for the static turn flags or a log
 * line, each wait with its own time limit. The last tests cover aims that lose their input or
 * their turn before the release, and must end without a shot.
 */
using System.Numerics;
using TableFlick.Engine.Input;
using TableFlick.Engine.Physics;
using TableFlick.Engine.Rendering;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;
using TableFlick.Game.Squads;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Squads;

/// <summary>The flick and the CPU's reply in the real match scene.</summary>
public sealed class MatchFlickTests
{
    [Fact]
    public void A_side_1_flick_hands_the_turn_to_the_cpu_which_shoots_and_hands_it_back()
    {
        using var match = MatchHarness.Start(mode: 0);
        match.Run(1.5);
        var unit = match.Named("PlayerUnit-4");

        // The pointer is pulled to −x, so the unit must leave towards +x.
        match.Flick(unit, new Vector3(-2f, 0f, 0f));

        Assert.Contains(match.LogLines, line => line.StartsWith("shoot power: ", StringComparison.Ordinal));
        Assert.True(unit.GetComponent<Rigidbody>()!.Velocity.X > 0f);
        // The waits follow the order of play: the turn passes, the CPU's shot is logged, the turn
        // returns. Each one starts where the last ended, so a step out of order runs into its
        // limit.
        Assert.True(match.RunUntil(() => GlobalGameManager.opponentsTurn, 3.5));
        Assert.True(match.RunUntil(() => match.LogLines.Any(l => l.Contains(" shot the ball with a power of ", StringComparison.Ordinal)), 1.5));
        Assert.True(match.RunUntil(() => GlobalGameManager.playersTurn, 3.5));
        Assert.True(playerController.canShoot);
    }

    [Fact]
    public void In_two_player_mode_a_side_2_flick_gives_the_turn_back_to_side_1()
    {
        using var match = MatchHarness.Start(mode: 1, prefs: p => p.SetInt(PrefKeys.PlayerFlag, 4));
        match.Run(1.5);
        match.Flick(match.Named("PlayerUnit-1"), new Vector3(-2f, 0f, 0f));
        // In this mode opponentsTurn stands for side 2, and canShoot must be granted again before
        // that side can flick.
        Assert.True(match.RunUntil(() => GlobalGameManager.opponentsTurn, 3.5));
        Assert.True(playerController.canShoot);

        var shooter = match.Named("Player2Unit-4");
        match.Flick(shooter, new Vector3(3f, 0f, 0f));

        Assert.Equal(2, match.LogLines.Count(line => line.StartsWith("shoot power: ", StringComparison.Ordinal)));
        // A drag of 3 is full power, scaled by side 1's team 4 though side 2 shoots: 36 × (1 + 9 /
        // 50) = 42.48.
        Assert.Equal(42.48f, shooter.Momentum(), 1e-3f);
        Assert.False(playerController.canShoot);
        Assert.True(match.RunUntil(() => GlobalGameManager.playersTurn, 3.5));
        Assert.Equal(1, GlobalGameManager.round);
    }

    [Fact]
    public void An_overlay_that_takes_the_input_mid_aim_drops_the_aim_and_shoots_nothing()
    {
        using var match = MatchHarness.Start(mode: 0);
        match.Run(1.5);
        var unit = match.Named("PlayerUnit-4");
        var overlay = new CapturingOverlay();
        match.Host.Runtime.AddInputOverlay(overlay);

        match.Host.PressAt(unit.Transform.Position);
        match.Host.MoveTo(unit.Transform.Position + new Vector3(-2.5f, 0f, 0f));
        match.Host.RunFrame();
        Assert.True(match.Tagged("helperArrow").GetComponent<Renderer>()!.Enabled);

        // Capturing is on just around the release. The aim has begun normally by then, and
        // afterwards the game gets its input back with the button already up, so a late shot would
        // show in the next half second.
        overlay.Capturing = true;
        match.Host.Release();
        overlay.Capturing = false;
        match.Run(0.5);

        Assert.False(match.Tagged("helperArrow").GetComponent<Renderer>()!.Enabled);
        Assert.DoesNotContain(match.LogLines, line => line.StartsWith("shoot power: ", StringComparison.Ordinal));
        Assert.True(playerController.canShoot);
    }

    [Fact]
    public void A_press_held_through_the_turns_end_drops_its_aim_and_its_release_on_a_later_turn_shoots_nothing()
    {
        using var match = MatchHarness.Start(mode: 0);
        match.Run(1.5);
        var unit = match.Named("PlayerUnit-4");
        var start = unit.Transform.Position;
        var arrow = match.Tagged("helperArrow").GetComponent<Renderer>()!;
        match.Host.PressAt(start);
        match.Host.MoveTo(start + new Vector3(-2.5f, 0f, 0f));
        match.Host.RunFrame();
        Assert.True(arrow.Enabled);

        // Held through side 1's shot clock, the CPU's whole turn, and into side 1's next turn.
        Assert.True(match.RunUntil(() => GlobalGameManager.opponentsTurn, 30));
        // One more frame runs after the turn flag changes, so the unit has updated under the new
        // turn before the arrow is checked.
        match.Host.RunFrame();
        Assert.False(arrow.Enabled);
        Assert.True(match.RunUntil(() => GlobalGameManager.playersTurn, 30));
        match.Host.RunFrame();
        Assert.False(arrow.Enabled);
        Assert.True(playerController.canShoot);

        // The pointer is still 2.5 from where the unit started, well over the 0.75 cancel
        // distance, so a missing shot cannot be put down to a short drag.
        match.Host.ReleaseAt(start + new Vector3(-2.5f, 0f, 0f));
        match.Run(0.5);

        Assert.DoesNotContain(match.LogLines, line => line.StartsWith("shoot power: ", StringComparison.Ordinal));
        Assert.True(playerController.canShoot);
        // Side 1 keeps its turn, which shows that the stale release did not use it up.
        Assert.True(GlobalGameManager.playersTurn);

        // The next press is a fresh aim in this turn and shoots.
        match.Flick(unit, new Vector3(-2.5f, 0f, 0f));
        Assert.Contains(match.LogLines, line => line.StartsWith("shoot power: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Stands in for a menu over the match: it takes the input while Capturing is set and, with
    /// HoldsGame false, does not ask for the game to be held.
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
