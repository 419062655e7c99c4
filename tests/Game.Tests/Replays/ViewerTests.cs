/*
 * Drives the replay viewer in a headless host and holds what it shows, plays and logs against the
 * recording it was given. Open registers the scenes, files a ReplayRequest over a byte array and
 * loads the replay scene; Viewer then finds the component whose Playback the tests steer by seeks,
 * keys or pointer presses. RecordedMatch.Three supplies a file together with the live snapshots
 * that serve as expected values. Input or a seek comes first, then a frame where one is needed,
 * and the stage objects are read last.
 */
using TableFlick.Engine.Audio;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Input;
using TableFlick.Engine.Rendering;
using TableFlick.Game.Content;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;
using TableFlick.Game.Replays;
using TableFlick.Game.Scenes;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Replays;

public sealed class ViewerTests
{
    /// <summary>
    /// Rounding to the nearest multiple of PositionStep moves a coordinate by at most half a step;
    /// the extra 1e-4 absorbs float error in the comparison.
    /// </summary>
    private const float PositionSlack = (SnapshotCodec.PositionStep / 2f) + 1e-4f;

    [Fact]
    public void The_viewer_shows_every_snapshot_of_a_whole_match_as_it_was_played()
    {
        var match = RecordedMatch.Three;
        using var host = Open(match.File);
        var viewer = Viewer(host);
        var stage = host.Runtime.FindAllWith<ReplayStage>().Single();
        // Playback is stopped so that the frame run after each seek shows the sought time and does
        // not move on from it.
        viewer.Playback!.Playing = false;
        // Carried from snapshot to snapshot, because the banner can still be showing in snapshots
        // that hold no goal event of their own.
        var scorer = 0;
        var bannersSeen = 0;

        for (var i = 0; i < match.Live.Count; i++)
        {
            var live = match.Live[i];
            foreach (var e in live.FrameEvents)
            {
                scorer = e.Kind == MatchEventKind.Goal ? (int)e.Value : scorer;
            }

            // The seek only sets the time; the frame after it gives the stage the chance to apply
            // that time before it is read.
            viewer.Playback.Seek(live.Time);
            host.RunFrame();
            for (var u = 0; u < MatchSnapshot.UnitCount; u++)
            {
                var shown = stage.units[u].Transform.Position;
                Assert.True(MathF.Abs(shown.X - live.Poses[u].X) <= PositionSlack && MathF.Abs(shown.Y - live.Poses[u].Y) <= PositionSlack, $"snapshot {i}, unit {u}");
            }

            // The ball's pose is number 10 in the snapshot, read apart from the units' poses,
            // which start at 0.
            var ball = stage.ball!.Transform.Position;
            Assert.True(MathF.Abs(ball.X - live.Poses[10].X) <= PositionSlack && MathF.Abs(ball.Y - live.Poses[10].Y) <= PositionSlack, $"snapshot {i}, ball");
            Assert.Equal(GlobalGameManager.ClockText(live.ClockSeconds), stage.timeText!.Text);
            Assert.Equal($"{live.PlayerGoals}", stage.playerGoalsText!.Text);
            Assert.Equal($"{live.OpponentGoals}", stage.opponentGoalsText!.Text);
            Assert.Equal(live.Bar1, stage.p1TimeBar!.Transform.LocalScale.X, 1e-4f);
            Assert.Equal(live.Bar2, stage.p2TimeBar!.Transform.LocalScale.X, 1e-4f);
            Assert.Equal(live.GoalBanner.Shown, stage.goalBanner!.ActiveSelf);
            if (live.GoalBanner.Shown)
            {
                bannersSeen++;
                // Compares by reference: a last goal event of value 1 must give the first banner
                // texture, another value the second.
                Assert.Same(stage.goalBanners[scorer == 1 ? 0 : 1], stage.goalBanner.GetComponent<Renderer>()!.Material.MainTexture);
            }
        }

        // Keeps the banner check from passing unnoticed when no snapshot shows a banner and the
        // texture was never compared.
        Assert.True(bannersSeen > 0);
    }

    [Fact]
    public void Playing_passes_the_events_of_the_match_in_order_with_their_sounds()
    {
        var match = RecordedMatch.Three;
        using var host = Open(match.File);
        var viewer = Viewer(host);
        viewer.Playback!.SpeedIndex = 3;

        Assert.True(host.RunUntil(() => viewer.Playback.AtEnd, 200));

        // Hit and Sound events are each expected to yield one one-shot request, so two totals are
        // compared: the events of the live snapshots and the audio history of the whole replay.
        var liveSounds = match.Live.SelectMany(s => s.FrameEvents.ToArray()).Count(e => e.Kind is MatchEventKind.Hit or MatchEventKind.Sound);
        Assert.Equal(liveSounds, host.Runtime.Audio.History.Count(r => r.Kind == AudioRequestKind.OneShot));
        // Nothing in the test pauses, so playback has to stop by itself on reaching the end.
        Assert.False(viewer.Playback.Playing);
    }

    [Fact]
    public void The_keys_play_pause_seek_jump_to_goals_change_speed_and_go_back()
    {
        var match = RecordedMatch.Three;
        using var host = Open(match.File, returnScene: SceneNames.Menu);
        var viewer = Viewer(host);
        var playback = viewer.Playback!;
        var goals = playback.Goals;
        Assert.NotEmpty(goals);

        // Pausing first holds the position still during the taps that follow, which is what allows
        // a tolerance of 0.001.
        host.TapKey(Key.Space);
        Assert.False(playback.Playing);
        var at = playback.Position;
        host.TapKey(Key.Right);
        Assert.Equal(at + 5f, playback.Position, 1e-3f);
        host.TapKey(Key.Left);
        Assert.Equal(at, playback.Position, 1e-3f);

        host.TapKey(Key.Down);
        // A jump lands GoalLeadIn ahead of the goal and not on it, so the build-up is seen.
        Assert.Equal(goals[0] - ReplayPlayback.GoalLeadIn, playback.Position, 1e-3f);
        // The step between two goals can be tried only when the recording holds at least two; the
        // rest of the test needs just one.
        if (goals.Count > 1)
        {
            host.TapKey(Key.Down);
            Assert.Equal(goals[1] - ReplayPlayback.GoalLeadIn, playback.Position, 1e-3f);
            host.TapKey(Key.Up);
            Assert.Equal(goals[0] - ReplayPlayback.GoalLeadIn, playback.Position, 1e-3f);
        }

        // From the lead-in of the first goal there is no earlier goal to go to, so Up falls back
        // to the start of the recording.
        host.TapKey(Key.Up);
        Assert.Equal(playback.Start, playback.Position, 1e-3f);

        host.TapKey(Key.Digit2);
        Assert.Equal(0.5f, playback.Speed);
        host.TapKey(Key.Space);
        host.RunFrames(60);
        // Sixty frames of 1/60 s at half speed make 0.5 s. The further 1.5/60 = 0.025 s stands for
        // three more frames at that speed, and the tolerance of 0.05 covers a few frames either
        // way.
        Assert.Equal(playback.Start + 0.5f + (1.5f / 60f), playback.Position, 0.05f);

        host.TapKey(Key.Escape);
        host.RunFrame();
        Assert.Equal(SceneNames.Menu, host.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_pause_button_pauses_and_plays_and_shows_what_a_press_will_do()
    {
        using var host = Open(RecordedMatch.Three.File);
        var playback = Viewer(host).Playback!;
        var art = GameContent.Shared.Art;
        var face = host.Runtime.Named("PauseBtnArt").GetComponent<Renderer>()!;
        host.RunFrame();
        // The icon names the action and not the state: while the replay plays, the button shows
        // the pause icon.
        Assert.Same(art.PauseIcon, face.Material.MainTexture);

        host.TapOn(ButtonNames.Pause);
        Assert.False(playback.Playing);
        Assert.Same(art.PlayIcon, face.Material.MainTexture);

        host.TapOn(ButtonNames.Pause);
        Assert.True(playback.Playing);
        Assert.Same(art.PauseIcon, face.Material.MainTexture);
    }

    [Fact]
    public void Dragging_along_the_seek_bar_moves_the_playback_there()
    {
        using var host = Open(RecordedMatch.Three.File);
        var viewer = Viewer(host);
        var bar = viewer.seekBar!;
        // The bar's position is its centre, so half its world width to the left is the point where
        // the fraction is 0.
        var left = bar.Transform.Position - new System.Numerics.Vector3(bar.Transform.LossyScale.X / 2f, 0f, 0f);
        var width = new System.Numerics.Vector3(bar.Transform.LossyScale.X, 0f, 0f);

        host.PressAt(left + (width * 0.25f));
        Assert.Equal(0.25f, viewer.Playback!.Fraction, 0.02f);
        // The pointer is still down here, so this move drags from 0.25 to 0.75 and is no second
        // press.
        host.MoveTo(left + (width * 0.75f));
        host.Release();

        Assert.Equal(0.75f, viewer.Playback.Fraction, 0.02f);
    }

    [Fact]
    public void Random_cuts_and_garbage_play_up_to_the_damage_say_so_once_and_never_crash()
    {
        var file = RecordedMatch.Three.File;
        // The fixed seed repeats the same 60 damages on each run, so a trial number in a failure
        // message can be reproduced.
        var random = new Random(21);
        for (var trial = 0; trial < 60; trial++)
        {
            // Odd trials write into the array, so they need a copy; the recording itself is shared
            // with other tests.
            var bytes = (byte[])file.Clone();
            if (trial % 2 == 0)
            {
                // Next excludes its upper bound, so the cut keeps between 21 bytes and the length
                // less 2: something is always lost.
                bytes = bytes[..random.Next(21, bytes.Length - 1)];
            }
            else
            {
                // Overwrites 1 to 32 bytes, starting at 40 or later and at least 41 before the
                // end, so the span stays inside the array.
                var at = random.Next(40, bytes.Length - 40);
                random.NextBytes(bytes.AsSpan(at, 1 + random.Next(32)));
            }

            using var host = Open(bytes);
            var viewer = Viewer(host);
            Assert.True(viewer.Playback is not null, $"trial {trial}: nothing to play");
            // The expected answer comes from reading the same bytes directly, not from the kind of
            // trial, so the viewer has to agree with the reader about what counts as damage.
            var damaged = RecordedMatch.Read(bytes).Damage is not null;
            host.RunFrame();
            // A notice that does not exist gives null, and comparing with true makes that count as
            // not shown.
            Assert.Equal(damaged, host.Runtime.FindByName("replayDamaged_eng")?.ActiveInHierarchy == true);

            viewer.Playback.SpeedIndex = 3;
            host.RunUntil(() => viewer.Playback.AtEnd, 200);
            // Keys pressed after the end send playback back over the recording, which must neither
            // throw nor log the damage a second time.
            host.TapKey(Key.Down);
            host.TapKey(Key.Right);
            host.RunSeconds(6.5);

            Assert.Equal(damaged ? 1 : 0, host.LogLines.Count(line => line.Contains("is damaged", StringComparison.Ordinal)));
            // By now 6.5 s have passed since the keys, and the notice must be gone from the scene,
            // not merely hidden.
            Assert.Null(host.Runtime.FindByName("replayDamaged_eng"));
        }
    }

    [Theory]
    [InlineData("not a recording at all")]
    [InlineData("")]
    public void A_file_that_is_no_recording_says_it_cannot_be_played_and_escape_goes_back(string content)
    {
        using var host = Open(System.Text.Encoding.UTF8.GetBytes(content), returnScene: SceneNames.Menu);
        var viewer = Viewer(host);
        host.RunFrames(2);

        Assert.Null(viewer.Playback);
        // With no object of that name the expression is null, which fails the assertion just as an
        // inactive one does.
        Assert.True(host.Runtime.FindByName("replayUnreadable_eng")?.ActiveInHierarchy);
        Assert.Single(host.LogLines, line => line.Contains("cannot be played", StringComparison.Ordinal));
        host.TapKey(Key.Escape);
        host.RunFrame();
        Assert.Equal(SceneNames.Menu, host.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_pause_in_the_recording_is_played_straight_through_as_the_match_time_stood_still()
    {
        byte[] file;
        // The recording match is disposed before the viewer's host is opened; only the copied
        // bytes outlive the block.
        using (var match = Support.MatchHarness.Start(mode: 0))
        {
            match.Runtime.Settings.DevView = true;
            var recorder = match.Runtime.FindAllWith<MatchRecorder>().Single();
            match.Run(3);
            var pause = match.Runtime.FindAllWith<PauseManager>().Single();
            pause.PauseGame();
            match.Run(5);
            pause.UnPauseGame();
            // CloseAdvert is the polled condition, so it is tried again until it reports success
            // or the limit of 10 runs out.
            Assert.True(match.RunUntil(() => SnapshotSourceTests.CloseAdvert(match), 10));
            match.Run(2);
            match.Host.TapKey(Key.E);
            // The file is read only once the recorder reports itself closed, so that the end of
            // the recording is in it.
            Assert.True(match.RunUntil(() => SnapshotSourceTests.CloseAdvert(match) && recorder.IsClosed, 30));
            using var stream = match.Runtime.Files.OpenRead(recorder.FileName!);
            using var bytes = new MemoryStream();
            stream.CopyTo(bytes);
            file = bytes.ToArray();
        }

        var snapshots = RecordedMatch.Read(file).Snapshots;
        var paused = snapshots.ToList().FindIndex(s => s.FrameEvents.ToArray().Any(e => e.Kind == MatchEventKind.Pause && e.Value == 1f));
        // Rules out -1 for no pause found, and also 0, since the next line needs the snapshot
        // before.
        Assert.True(paused > 0);
        // The match ran for 5 while paused, yet the two snapshots stand 20 ms apart: the
        // standstill takes no recorded time.
        Assert.Equal(20, snapshots[paused].TimeMs - snapshots[paused - 1].TimeMs);

        using var host = Open(file);
        var viewer = Viewer(host);
        var pausedAt = snapshots[paused].Time;
        // The pause came after a run of 3, so one second past it is due at about 4. Sitting out
        // the pause of 5 as well would break the limit of 6.
        Assert.True(host.RunUntil(() => viewer.Playback!.Position > pausedAt + 1f, 6));
        Assert.True(viewer.Playback!.Playing);
        Assert.True(host.Runtime.FindByName("replayPlaying_eng")?.ActiveInHierarchy);
    }

    /// <summary>
    /// The request has to be filed before the scene loads, as the viewer takes its recording from
    /// there. The stream factory makes a new stream over the same array on each call, and the
    /// caller disposes the host.
    /// </summary>
    private static HeadlessHost Open(byte[] file, string returnScene = SceneNames.Menu)
    {
        var host = new HeadlessHost();
        GameScenes.Register(host.Runtime.Scenes);
        ReplayRequest.Watch(() => new MemoryStream(file), "test.tfr", returnScene);
        host.Load(SceneNames.Replay);
        return host;
    }

    /// <summary>
    /// Single throws unless exactly one viewer is in the scene, so a missing or doubled one fails
    /// here.
    /// </summary>
    private static ReplayViewer Viewer(HeadlessHost host) => host.Runtime.FindAllWith<ReplayViewer>().Single();
}
