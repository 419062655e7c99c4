/*
 * Plays matches in MatchHarness and compares what MatchSnapshotSource hands out through
 * SnapshotTaken with the live scene. Most tests attach Collect before running the match, then look
 * through the copies it gathered; the two that compare with the scene step by step do so inside
 * the event, while the scene still stands at that step. Team lists and turn flags are static state
 * of the running match, so they are read only after the harness has started it.
 */
using System.Numerics;
using TableFlick.Engine.Rendering;
using TableFlick.Engine.Scenes;
using TableFlick.Engine.Input;
using TableFlick.Game.Adverts;
using TableFlick.Game.Match;
using TableFlick.Game.Opponent;
using TableFlick.Game.Replays;
using TableFlick.Game.Squads;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Replays;

public sealed class SnapshotSourceTests
{
    [Fact]
    public void A_snapshot_follows_every_physics_step_and_shows_the_match_as_it_stands()
    {
        using var match = MatchHarness.Start(mode: 0);
        var taken = Collect(match);

        match.Run(3);

        // Three seconds of 20 ms steps make about 150 snapshots; the range leaves room for the
        // first and last step.
        Assert.InRange(taken.Count, 148, 151);
        for (var i = 1; i < taken.Count; i++)
        {
            // The times must rise by exactly one step, so a skipped or doubled snapshot fails here
            // even if the count fits.
            Assert.Equal(taken[i - 1].TimeMs + 20, taken[i].TimeMs);
        }

        var last = taken[^1];
        var ball = match.Ball.Transform.Position;
        Assert.Equal(new Vector2(ball.X, ball.Y), new Vector2(last.Poses[MatchSnapshot.BallIndex].X, last.Poses[MatchSnapshot.BallIndex].Y));
        var firstUnit = PlayerAI.playerTeam[0].Transform.Position;
        Assert.Equal(firstUnit.X, last.Poses[0].X, 1e-5f);
        Assert.Equal(1, last.Turn);
        // Bit i stands for unit i, and the units of side 1 come first, so the low five bits are
        // its whole team.
        Assert.Equal(0b11111, last.GlowMask);
        Assert.Equal(new SideInfo(0, 0, "Player_1"), last.Side1);
        Assert.Equal("CPU", last.Side2.Name);
        Assert.InRange(last.ClockSeconds, 177, 178);
        // Three seconds take about 0.15 off a full bar of 1, or 0.05 a second, which empties it in
        // about twenty seconds.
        Assert.InRange(last.Bar1, 0.84f, 0.86f);
        Assert.Equal(1f, last.Bar2);
        Assert.Contains(taken, s => HasEvent(s, MatchEventKind.Sound, (float)MatchSound.StartWhistle));
    }

    [Fact]
    public void A_flick_shows_its_aim_then_gives_a_shot_with_its_power()
    {
        using var match = MatchHarness.Start(mode: 0);
        var taken = Collect(match);
        match.Run(1.5);
        var unit = match.Named("PlayerUnit-4");

        var start = unit.Transform.Position;
        match.Host.PressAt(start);
        match.Host.MoveTo(start + new Vector3(-2f, 0f, 0f));
        match.Host.MoveTo(start + new Vector3(-2f, 0f, 0f));
        match.RunFrames(2);
        // The button is still held here. Being a copy, this snapshot keeps the aim after the
        // release below hides the markers.
        var aiming = taken[^1];
        match.Host.ReleaseAt(start + new Vector3(-2f, 0f, 0f));
        match.Run(0.2);

        Assert.True(aiming.Arrow.Shown);
        Assert.True(aiming.PowerCircle.Shown);
        Assert.True(aiming.PowerCircle.Scale > 1f);
        // A null value matches a shot of any power; Single also fails if the same flick were
        // reported in two snapshots.
        var shot = Assert.Single(taken, s => HasEvent(s, MatchEventKind.Shot, null));
        Assert.True(shot.FrameEvents.ToArray().First(e => e.Kind == MatchEventKind.Shot).Value > 1f);
        Assert.False(taken[^1].Arrow.Shown);
    }

    [Fact]
    public void A_pause_is_an_event_and_no_step_means_no_snapshot()
    {
        using var match = MatchHarness.Start(mode: 0);
        var taken = Collect(match);
        match.Run(1);
        var pause = match.Runtime.FindAllWith<PauseManager>()[0];

        pause.PauseGame();
        var before = taken.Count;
        match.Run(2);
        Assert.Equal(before, taken.Count);
        pause.UnPauseGame();
        // The condition is run again and again: while an advert is up, CloseAdvert taps Escape and
        // answers false, and the count is looked at only once the way is clear.
        Assert.True(match.RunUntil(() => CloseAdvert(match) && taken.Count > before + 5, 30));
        // No snapshot is taken during the pause, so its event has to wait for the first one after
        // it, at index before.
        var after = taken[before];
        Assert.Contains(after.FrameEvents.ToArray(), e => e.Kind == MatchEventKind.Pause && e.Value == 1f);
        Assert.Contains(taken.Skip(before).SelectMany(s => s.FrameEvents.ToArray()), e => e.Kind == MatchEventKind.Pause && e.Value == 0f);
    }

    // The source reads the pieces, markers, circles and panels only after a watched change, and a piece or marker only
    // when its transform changed: every snapshot must still be the match as it stands at its step, through rest, a unit
    // put back by hand, an aim, a goal, its banner and the kick-off after.
    [Fact]
    public void Every_snapshot_shows_the_pieces_and_markers_as_they_stand_at_its_step()
    {
        using var match = MatchHarness.Start(mode: 0, seed: 3);
        var source = match.Runtime.FindAllWith<MatchSnapshotSource>().Single();
        // The order must be that of Poses: side 1's units, side 2's units, then the ball. The
        // loops below compare by index.
        var pieces = PlayerAI.playerTeam.Concat(OpponentAI.myTeam).Append(match.Ball).ToArray();
        var circles = pieces.Take(MatchSnapshot.UnitCount).Select(SelectionCircle).ToArray();
        var arrow = match.Tagged(Tags.HelperArrow);
        var circle = match.Tagged(Tags.ShootCircle);
        var bannerTemplate = match.Manager.goalPlane!;
        var faults = new List<string>();
        // These counts show that the run really met an aim, a banner and turn changes; without
        // them an empty fault list could mean that nothing happened. Since lastGlow starts at -1,
        // the first snapshot already counts as one change.
        int aimed = 0, bannered = 0, glowChanges = 0, lastGlow = -1;
        source.SnapshotTaken += s =>
        {
            var glow = Enumerable.Range(0, MatchSnapshot.UnitCount).Sum(i => circles[i].IsVisible ? 1 << i : 0);
            if (s.GlowMask != glow)
            {
                faults.Add($"{s.TimeMs} ms: circles shown as {s.GlowMask:b10}, stand as {glow:b10}");
            }

            glowChanges += glow != lastGlow ? 1 : 0;
            lastGlow = glow;
            for (var i = 0; i < MatchSnapshot.PoseCount; i++)
            {
                // No slack is allowed: this is the snapshot itself, before any quantising.
                if (s.Poses[i] != PoseNow(pieces[i]))
                {
                    faults.Add($"{s.TimeMs} ms: piece {i} shown at {s.Poses[i]}, stands at {PoseNow(pieces[i])}");
                }
            }

            // The banner on show is a separate object with the template's name, so the template
            // and destroyed ones are passed over. With none left this is null, which MarkerNow
            // reads as hidden.
            var banner = match.Runtime.Objects.LastOrDefault(o => o != bannerTemplate && !o.IsDestroyed && o.Name == bannerTemplate.Name);
            var markers = (s.Arrow, s.PowerCircle, s.GoalBanner);
            var standing = (MarkerNow(arrow), MarkerNow(circle), GlobalGameManager.goalHappened ? MarkerNow(banner) : default);
            if (markers != standing)
            {
                faults.Add($"{s.TimeMs} ms: markers shown as {markers}, stand as {standing}");
            }

            aimed += s.Arrow.Shown ? 1 : 0;
            bannered += s.GoalBanner.Shown ? 1 : 0;
        };

        match.Run(1.5);
        var unit = OpponentAI.myTeam[2];
        // Setting the transform directly moves the unit without a flick, a change the source must
        // notice as well.
        unit.Transform.Position += new Vector3(0.6f, -0.4f, 0f);
        match.Run(0.5);
        match.Flick(PlayerAI.playerTeam[4], new Vector3(-2f, 0.5f, 0f));
        match.Run(2);
        match.ScoreInto("opponentGoalTrigger");
        // Waiting for the flag to clear takes the run past the banner and into the next kick-off.
        Assert.True(match.RunUntil(() => !GlobalGameManager.goalHappened, 20));
        match.Run(1);

        // Taking a few faults keeps the failure message readable when every step goes wrong.
        Assert.Empty(faults.Take(5));
        Assert.InRange(aimed, 1, 10);
        Assert.True(bannered > 20, $"the banner showed in {bannered} snapshots");
        Assert.True(glowChanges > 2, $"the circles changed {glowChanges} times");
    }

    // A step in which nothing watched changed reads nothing watched: at rest, while the shot clock runs, the count
    // must stand, or every step would look at every piece again (a marker switched to what it shows already, a moved
    // selection circle watched, would each make the skip useless).
    [Fact]
    public void At_rest_with_the_shot_clock_running_no_step_changes_anything_watched()
    {
        using var match = MatchHarness.Start(mode: 0, seed: 3);
        var source = match.Runtime.FindAllWith<MatchSnapshotSource>().Single();
        var counts = new List<long>();
        var bars = new List<float>();
        source.SnapshotTaken += s =>
        {
            counts.Add(match.Runtime.WatchedChanges);
            bars.Add(s.Bar1);
        };
        match.Run(1.5);
        // The first 1.5 seconds belong to the kick-off, which may change watched things, so only
        // what follows is judged.
        counts.Clear();
        bars.Clear();

        match.Run(1);

        // The count of samples comes first, because Single on the distinct values would also pass
        // with just one snapshot.
        Assert.InRange(counts.Count, 45, 55);
        Assert.Single(counts.Distinct());
        // A falling bar shows that the snapshots go on changing although nothing watched does.
        Assert.True(bars[^1] < bars[0], "the shot clock should run on");
    }

    [Fact]
    public void A_turn_lost_to_the_clock_is_an_event_of_the_side_that_lost_it()
    {
        using var match = MatchHarness.Start(mode: 1);
        var taken = Collect(match);

        Assert.True(match.RunUntil(() => GlobalGameManager.opponentsTurn, 21));
        // The turn flag can flip before the next snapshot is taken; a few more frames let the
        // event come out.
        match.RunFrames(3);

        var lost = Assert.Single(taken.SelectMany(s => s.FrameEvents.ToArray()), e => e.Kind == MatchEventKind.TimeUp);
        Assert.Equal(1f, lost.Value);
    }

    /// <summary>
    /// The source hands out one reused snapshot, so each is copied; keeping the reference would
    /// leave a list in which every entry shows the last step. Attach it before running the match,
    /// or the earlier steps are missed.
    /// </summary>
    internal static List<MatchSnapshot> Collect(MatchHarness match)
    {
        var taken = new List<MatchSnapshot>();
        var source = match.Runtime.FindAllWith<MatchSnapshotSource>().Single();
        source.SnapshotTaken += snapshot =>
        {
            var copy = new MatchSnapshot();
            copy.CopyFrom(snapshot);
            taken.Add(copy);
        };
        return taken;
    }

    /// <summary>Closes a full-window advert that holds the match (the pause asks for one); true once none is up.</summary>
    internal static bool CloseAdvert(MatchHarness match)
    {
        var screen = match.Runtime.FindAllWith<AdvertScreen>().FirstOrDefault();
        if (screen?.Current is null)
        {
            return true;
        }

        // The tap takes effect only as the match runs on, so this answers false and the caller has
        // to ask again.
        match.Host.TapKey(Key.Escape);
        return false;
    }

    /// <summary>
    /// An inactive piece gives the default pose, all zeros. The turn comes from the right-hand
    /// axis, in degrees from -180 to 180: an axis of (0, 1) gives 90.
    /// </summary>
    private static Pose PoseNow(SceneObject piece)
    {
        if (!piece.ActiveInHierarchy)
        {
            return default;
        }

        var right = piece.Transform.Right;
        return new Pose(piece.Transform.Position.X, piece.Transform.Position.Y, MathF.Atan2(right.Y, right.X) * (180f / MathF.PI));
    }

    /// <summary>
    /// A unit of side 1 carries playerController and one of side 2 OpponentUnitController, so the
    /// second is asked only when the first gives no circle.
    /// </summary>
    private static Renderer SelectionCircle(SceneObject unit) =>
        (unit.GetComponent<playerController>()?.selectionCircle ?? unit.GetComponent<OpponentUnitController>()!.selectionCircle)!.GetComponent<Renderer>()!;

    /// <summary>
    /// A missing marker, one without a renderer and an invisible one all give the default, not
    /// shown; the comparison with true turns a null along the way into false.
    /// </summary>
    private static MarkerPose MarkerNow(SceneObject? marker) =>
        marker?.GetComponent<Renderer>()?.IsVisible == true
            ? new MarkerPose(true, marker.Transform.Position.X, marker.Transform.Position.Y, marker.Transform.EulerAngles.Z, marker.Transform.LocalScale.X)
            : default;

    /// <summary>
    /// Values are compared exactly, which suits whole numbers such as a MatchSound cast to float;
    /// pass null when only the kind matters, as for a shot's power.
    /// </summary>
    private static bool HasEvent(MatchSnapshot snapshot, MatchEventKind kind, float? value)
    {
        foreach (var e in snapshot.FrameEvents)
        {
            if (e.Kind == kind && (value is null || e.Value == value))
            {
                return true;
            }
        }

        return false;
    }
}
