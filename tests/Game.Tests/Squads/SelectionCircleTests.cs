/*
 * Runs headless matches frame by frame and compares what the selection circles show with what the
 * turn flags demand. MatchHarness loads the match, then a CircleReferee component is added; on
 * each update it snapshots the expected state of the circles, and the test asks it for a mismatch
 * once the frame is over. The second test needs no referee: it counts CPU turns from the shared
 * flags and shots from the log. The turn and goal flags are static fields of GlobalGameManager, so
 * the tests read and write the same state as the match.
 */
using System.Numerics;
using TableFlick.Engine.Input;
using TableFlick.Engine.Physics;
using TableFlick.Engine.Rendering;
using TableFlick.Engine.Scenes;
using TableFlick.Game.Match;
using TableFlick.Game.Opponent;
using TableFlick.Game.Persistence;
using TableFlick.Game.Squads;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Squads;

/// <summary>
/// The units' selection circles and the CPU's turn trigger sleep between changes of the turn; in every frame of a match
/// the circles must still show what the per-frame rule gives at the units' step.
/// </summary>
public sealed class SelectionCircleTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Every_frame_of_a_match_shows_the_circles_of_the_side_to_move_through_clocks_shots_goals_pauses_and_the_end(int mode)
    {
        using var match = MatchHarness.Start(mode, prefs => prefs.SetInt(PrefKeys.GameTime, 0));
        var referee = match.Runtime.CreateObject("circleReferee").AddComponent(new CircleReferee());
        var host = match.Host;
        var frames = 0;
        var sawCpuCircles = false;
        var sawGoal = false;

        // Checks after each single frame, because a circle that is wrong for one frame could be
        // right again by the next. The two saw flags only accumulate, and let the end of the test
        // prove that the scenario really reached a goal and a CPU turn.
        void Play(int count)
        {
            for (var i = 0; i < count; i++)
            {
                host.RunFrame();
                frames++;
                var (unit, expected) = referee.FirstWrong();
                Assert.True(unit is null, $"frame {frames}: {unit?.Name} shows {!expected}, the rule gives {expected}");
                sawCpuCircles |= referee.CpuCirclesShown;
                sawGoal |= GlobalGameManager.goalHappened;
            }
        }

        // A flick and its hand-over, turns lost to the clock (and, against the CPU, its shots), goals each way, a pause.
        Play(90);
        match.Flick(match.Named("PlayerUnit-4"), new Vector3(-2f, 0f, 0f));
        Play(60 * 40);
        // 17 and -17 put the ball at the two goals in turn, and the sign sends it outwards at 20
        // or -20. Twelve seconds of frames follow each shot, so the circles are also checked
        // through what comes after a goal.
        foreach (var x in new[] { 17f, -17f })
        {
            match.Ball.Transform.Position = new Vector3(x, -0.75f, -0.5f);
            match.Ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(MathF.Sign(x) * 20f, 0f, 0f);
            Play(60 * 12);
        }

        host.PressKey(Key.P);
        Play(1);
        host.ReleaseKey(Key.P);
        Play(60 * 3);
        host.TapKey(Key.P);
        Play(60);

        // State written straight into the shared fields, as the match's readers allow, is seen from the next frame.
        GlobalGameManager.goalHappened = true;
        Play(2);
        GlobalGameManager.goalHappened = false;
        // Both flags are flipped together so that one side stays to move: true/false becomes
        // false/true.
        GlobalGameManager.playersTurn = !GlobalGameManager.playersTurn;
        GlobalGameManager.opponentsTurn = !GlobalGameManager.opponentsTurn;
        Play(2);

        // On to the final whistle and past it.
        Play(60 * 150);

        Assert.True(GlobalGameManager.gameIsFinished);
        Assert.True(sawGoal);
        // Must hold both ways: mode 0 has to show CPU circles at some point, mode 1 must not show
        // one in any checked frame.
        Assert.Equal(mode == 0, sawCpuCircles);
    }

    [Fact]
    public void The_cpu_takes_its_shot_on_each_of_its_turns_while_its_trigger_sleeps_in_between()
    {
        using var match = MatchHarness.Start(mode: 0, prefs => prefs.SetInt(PrefKeys.GameTime, 0));
        var shots = 0;
        var cpuTurns = 0;
        var wasCpuTurn = false;
        for (var frame = 0; frame < 60 * 120; frame++)
        {
            match.Host.RunFrame();
            var cpuTurn = GlobalGameManager.opponentsTurn && !GlobalGameManager.goalHappened;
            // Counts the start of a turn, not its frames: off, on, on, off, on gives 2. A goal
            // ends the turn for this count, even if opponentsTurn stays set.
            cpuTurns += cpuTurn && !wasCpuTurn ? 1 : 0;
            wasCpuTurn = cpuTurn;
        }

        foreach (var line in match.LogLines)
        {
            shots += line.Contains(" shot the ball with a power of ", StringComparison.Ordinal) ? 1 : 0;
        }

        Assert.True(cpuTurns >= 3, $"{cpuTurns} CPU turns");
        // The run may stop inside a CPU turn that has not shot yet, so one shot fewer is accepted:
        // 4 turns allow 3 or 4 shots.
        Assert.True(shots >= cpuTurns - 1 && shots <= cpuTurns, $"{shots} shots in {cpuTurns} CPU turns");
        Assert.True(match.Named("opponentAI").GetComponent<OpponentAI>()!.IsAsleep || GlobalGameManager.opponentsTurn);
    }

    /// <summary>Placed after every unit in the frame's walk: works out, at the units' moment, what each circle should show.</summary>
    private sealed class CircleReferee : Component
    {
        /// <summary>
        /// Snapshot of the last update. The flags may change later in the same frame, so the
        /// expectation is stored here and not worked out again when the circles are read.
        /// </summary>
        private readonly List<(SceneObject Unit, Renderer Circle, bool Expected)> _expected = [];

        public bool CpuCirclesShown { get; private set; }

        public (SceneObject? Unit, bool Expected) FirstWrong()
        {
            foreach (var (unit, circle, expected) in _expected)
            {
                if (circle.Enabled != expected)
                {
                    return (unit, expected);
                }
            }

            return (null, false);
        }

        protected override void OnUpdate()
        {
            _expected.Clear();
            CpuCirclesShown = false;
            foreach (var unit in Runtime.Objects)
            {
                // Inactive units get no entry, so their circles are not checked.
                if (!unit.ActiveInHierarchy)
                {
                    continue;
                }

                if (unit.GetComponent<playerController>() is { selectionCircle: { } own })
                {
                    var sideToMove = (GlobalGameManager.playersTurn && unit.Tag == Tags.Player) || (GlobalGameManager.opponentsTurn && unit.Tag == Tags.Player2);
                    _expected.Add((unit, own.GetComponent<Renderer>()!, !GlobalGameManager.goalHappened && sideToMove));
                }
                else if (unit.GetComponent<OpponentUnitController>() is { selectionCircle: { } cpu } controller)
                {
                    // A CPU unit also needs its own canShowSelectionCircle, so the flags alone do
                    // not decide its circle as they do for a playerController unit.
                    var shown = GlobalGameManager.opponentsTurn && controller.canShowSelectionCircle && !GlobalGameManager.goalHappened;
                    _expected.Add((unit, cpu.GetComponent<Renderer>()!, shown));
                    CpuCirclesShown |= shown;
                }
            }
        }
    }
}
