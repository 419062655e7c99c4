/*
 * Checks that the pause overlay may stop working while nothing changes and still reacts in the
 * very frame of a change. Each case first calls Rest, which parks the pointer and demands that the
 * overlay is asleep, then makes one kind of change and calls Play. Play runs single frames, and
 * after each it reads the verdict of PauseReferee, a component in the same scene that works out
 * the right picture without any memory of earlier frames. The closing assertions of a case make
 * sure that the change really had its effect.
 */
using System.Numerics;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Input;
using TableFlick.Engine.Physics;
using TableFlick.Engine.Scenes;
using TableFlick.Game.Frontend;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;
using TableFlick.Game.Remote;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Match;

/// <summary>
/// The pause overlay sleeps while nothing it reads moves; whatever wakes it, every frame must still show the cursor a
/// fresh cast under the pointer gives, the pause button gone once the match has ended, and the pause panel hidden
/// exactly while an online notice covers it.
/// </summary>
public sealed class PauseRestTests
{
    /// <summary>
    /// These texts are also the labels of the switch in the test. One without a case of its own
    /// runs the default branch, the online notice.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "the result panel opens under the pointer",
        "the pause is opened and closed from outside",
        "the camera moves the button away",
        "a button is moved under the pointer",
        "the match end is written",
        "an online notice covers the pause",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Asleep_between_changes_the_pause_overlay_still_shows_each_change_in_its_frame(string change)
    {
        using var match = MatchHarness.Start(mode: 1, prefs => prefs.SetInt(PrefKeys.GameTime, 0));
        var pause = match.Named("PauseManager").GetComponent<PauseManager>()!;
        // The referee must update after the overlay. Before it, the referee would compare this
        // frame's cast with the last frame's cursor and report a false mismatch.
        var referee = match.Runtime.CreateObject("pauseReferee").AddComponent(new PauseReferee(pause));
        var pauseButton = match.Named(ButtonNames.Pause);
        var camera = match.Runtime.MainCamera!;

        // Every change has to start from here: if the overlay were awake, the case would pass
        // without showing that the change wakes it.
        void Rest(Vector3 pointer)
        {
            match.Host.MoveTo(pointer);
            Play(30);
            Assert.True(pause.IsAsleep, $"{change}: the overlay does not rest");
        }

        // Looks at the verdict after each frame and not at the end, so the message names the first
        // frame that went wrong.
        void Play(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                match.Host.RunFrame();
                Assert.True(referee.Wrong is null, $"{change}, frame {match.Runtime.Clock.FrameCount}: {referee.Wrong}");
            }
        }

        switch (change)
        {
            case "the result panel opens under the pointer":
                Rest(match.Manager.resultMenuBtn!.Transform.Position);
                // Moves the end of the match to half a second from now, so the result panel opens
                // by the match's own course while the pointer rests where its menu button will be.
                GlobalGameManager.gameTimer = (float)match.Runtime.Clock.SecondsSinceSceneLoad + 0.5f;
                Play(60);
                Assert.Equal(PointerCursor.Hand, match.Runtime.Display.Cursor);
                break;
            case "the pause is opened and closed from outside":
                Rest(match.Named(ButtonNames.Resume).Transform.Position);
                pause.PauseGame();
                Play(10);
                Assert.Equal(PointerCursor.Hand, match.Runtime.Display.Cursor);
                // Rests a second time, now with the panel open, since closing must wake the
                // overlay as well.
                Rest(match.Named(ButtonNames.Resume).Transform.Position);
                pause.UnPauseGame();
                Play(10);
                Assert.Equal(PointerCursor.Arrow, match.Runtime.Display.Cursor);
                break;
            case "the camera moves the button away":
                Rest(pauseButton.Transform.Position);
                Assert.Equal(PointerCursor.Hand, match.Runtime.Display.Cursor);
                // Neither pointer nor button moves; only the ray through the same screen point now
                // goes elsewhere.
                camera.Transform.Position += new Vector3(3f, 3f, 0f);
                Play(10);
                Assert.Equal(PointerCursor.Arrow, match.Runtime.Display.Cursor);
                break;
            case "a button is moved under the pointer":
                // The pointer waits 3 below the button, and the button is then moved by the same 3
                // to lie under it.
                Rest(pauseButton.Transform.Position + new Vector3(0f, -3f, 0f));
                pauseButton.Transform.Position += new Vector3(0f, -3f, 0f);
                Play(10);
                Assert.Equal(PointerCursor.Hand, match.Runtime.Display.Cursor);
                break;
            case "the match end is written":
                Rest(Vector3.Zero);
                GlobalGameManager.gameIsFinished = true;
                Play(10);
                Assert.False(pauseButton.ActiveSelf);
                break;
            default:
                match.Host.TapKey(Key.P);
                Rest(Vector3.Zero);
                // The pause was opened with P above, as the notice matters only to an open pause
                // panel. The page stays on PAUSE while the notice hides the panel.
                SessionStatus.Notice = SessionNotice.PeerWaiting;
                Play(10);
                Assert.False(pause.pausePlane!.ActiveSelf);
                // Removing the notice must bring the panel back without another key press. It also
                // leaves the static cleared.
                SessionStatus.Notice = SessionNotice.None;
                Play(10);
                Assert.True(pause.pausePlane.ActiveSelf);
                break;
        }
    }

    /// <summary>After the overlay's step in the walk, checks what it shows against the rules, worked out afresh.</summary>
    private sealed class PauseReferee(PauseManager pause) : Component
    {
        /// <summary>
        /// The first mismatch found, or null while there is none. It is written with ??=, so later
        /// frames cannot replace the first cause.
        /// </summary>
        public string? Wrong { get; private set; }

        protected override void OnUpdate()
        {
            var runtime = Runtime;
            // The arrow stands unless the cast finds a button: with no camera, no hit or another
            // tag it is the right answer.
            var expected = PointerCursor.Arrow;
            if (runtime.MainCamera is { } camera &&
                runtime.Physics.Raycast(camera.ScreenPointToRay(runtime.Input.PointerPosition), float.PositiveInfinity, Layers.DefaultRaycast, out var hit) &&
                hit.SceneObject.Tag == MenuFocus.ButtonTag)
            {
                // A button that carries a TextField calls for the text cursor, the others for the
                // hand.
                expected = hit.SceneObject.GetComponent<TextField>() is null ? PointerCursor.Hand : PointerCursor.Text;
            }

            if (runtime.Display.Cursor != expected)
            {
                Wrong ??= $"cursor {runtime.Display.Cursor}, a fresh cast gives {expected}";
            }

            if (GlobalGameManager.gameIsFinished && pause.pauseBtn is { ActiveSelf: true })
            {
                Wrong ??= "the pause button stays after the match ended";
            }

            // The panel must be shown exactly when no notice covers it, so equal values are the
            // error: covered and active, or uncovered and inactive. Outside the PAUSE page nothing
            // is checked.
            var covered = SessionNoticePanel.Shows(SessionStatus.Notice);
            if (pause.currentPage == PauseManager.Page.PAUSE && pause.pausePlane is { } plane && plane.ActiveSelf == covered)
            {
                Wrong ??= covered ? "the pause panel shows over a notice" : "the pause panel stays hidden with no notice";
            }
        }
    }
}
