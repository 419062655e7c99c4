using TableFlick.Game.Adverts;
using TableFlick.Game.Frontend;
using TableFlick.Game.Persistence;
using TableFlick.Game.Remote;
using TableFlick.Game.Replays;

namespace TableFlick.Game.Match;

/// <summary>Pauses and resumes the match (time scale and sound), and carries out the match scene's navigation buttons and keys.</summary>
public sealed class PauseManager : Component
{
    public enum Page
    {
        PLAY = 0,
        PAUSE = 1,
    }


    public float savedTimeScale;
    public SceneObject? pausePlane;
    public Page currentPage = Page.PLAY;

    /// <summary>The playing screen's pause button: it goes with the final whistle, after which a pause is refused.</summary>
    public SceneObject? pauseBtn;

    // The panels' buttons by keyboard too (Tab and Enter: the arrows and Space belong to the goal replays), with the same
    // ring and pointer glow as the menus.
    private MenuFocus? _focus;
    private GlobalGameManager? _match;

    // What this frame's step saw, so that the after-frame step sleeps only if none of it moved in between; and what a
    // ray could find at the last after-frame step (it only rises, so this covers the frame's step too), so that it
    // stays awake, rather than sleep and wake every frame, while pieces move.
    private long _castSeenLate = -1;
    private long _viewSeen;
    private SessionNotice _noticeSeen;
    private Page _pageSeen;

    protected override void OnCreate()
    {
        Runtime.Clock.TimeScale = 1f;
        Runtime.Clock.FixedDeltaTime = Clock.DefaultFixedDeltaTime;
        pausePlane?.SetActive(false);
        SessionStatus.NoticeChanged += Wake;
        _match = Runtime.FindWithTag(Tags.GameController)?.GetComponent<GlobalGameManager>();
        _match?.wakeOnMatchChange(this);
    }

    protected override void OnUpdate()
    {
        // Before the keys are read, so the Tab ring never stops on a button that no longer works.
        if (GlobalGameManager.gameIsFinished && pauseBtn is { ActiveSelf: true })
        {
            pauseBtn.SetActive(false);
        }

        // An online notice stands over the match; the pause panel waits beneath it unseen, out of the Tab ring.
        var covered = SessionNoticePanel.Shows(SessionStatus.Notice);
        if (currentPage == Page.PAUSE && pausePlane is { } plane && plane.ActiveSelf == covered)
        {
            plane.SetActive(!covered);
        }

        touchManager();
        var input = Runtime.Input;
        _focus ??= new MenuFocus(Runtime, arrowsAndSpace: false);
        if (_focus.ReadKeys(input))
        {
            pressFocused(_focus.Focused!);
        }

        _focus.FindHovered(Runtime.MainCamera, input.PointerPosition);
        if (input.AnyKeyMoved)
        {
            readKeys(input);
        }

        _viewSeen = Runtime.ViewChanges;
        _noticeSeen = SessionStatus.Notice;
        _pageSeen = currentPage;
    }

    private void readKeys(InputState input)
    {
        if (input.KeyPressed(Key.P) || input.KeyReleased(Key.Escape))
        {
            toggle();
        }

        if (input.KeyPressed(Key.R) && mayRestart())
        {
            // A restart straight from the pause would otherwise start the new match muted.
            Runtime.Audio.ListenerVolume = 1f;
            Runtime.Scenes.Reload();
        }
    }

    /// <summary>Acts on the button under the pointer in the frame it goes down.</summary>
    public void touchManager()
    {
        var input = Runtime.Input;
        if (!input.PointerPressed || Runtime.MainCamera is not { } camera)
        {
            return;
        }

        var ray = camera.ScreenPointToRay(input.PointerPosition);
        if (!Runtime.Physics.Raycast(ray, float.PositiveInfinity, Layers.DefaultRaycast, out var hit))
        {
            return;
        }

        press(hit.SceneObject.Name);
    }

    protected override void OnLateUpdate()
    {
        _focus?.Draw();
        restUntilSomethingMoves();
    }

    /// <summary>
    /// Every step reads only keys, the pointer, the view, what a ray under the pointer finds (the buttons, and the
    /// pieces that may cover them), the match's end, the online notice and the page: with none of them moved since this
    /// frame's step, it sleeps until one does (the match manager wakes it when the match ends).
    /// </summary>
    private void restUntilSomethingMoves()
    {
        var cast = Runtime.Physics.RaycastVersion;
        var moving = cast != _castSeenLate;
        _castSeenLate = cast;
        if (moving || Runtime.ViewChanges != _viewSeen || SessionStatus.Notice != _noticeSeen || currentPage != _pageSeen)
        {
            return;
        }

        Runtime.WakeOnPointer(this);
        Runtime.WakeOnViewChange(this);
        Runtime.Physics.WakeOnRaycastChange(this);
        SleepUntilKey();
    }

    protected override void OnDestroyed()
    {
        _focus?.Release();
        SessionStatus.NoticeChanged -= Wake;
        _match?.stopWakingOnMatchChange(this);
    }

    /// <summary>The REPLAY buttons answer the pointer themselves, so Enter hands them the same press.</summary>
    private void pressFocused(SceneObject focused)
    {
        if (focused.GetComponent<GoalReplayButton>() is { } replayButton)
        {
            replayButton.Press();
            return;
        }

        press(focused.Name);
    }

    private void press(string button)
    {
        switch (button)
        {
            case ButtonNames.Pause:
            case ButtonNames.Resume:
                toggle();
                break;
            case ButtonNames.Restart:
                if (mayRestart())
                {
                    UnPauseGame();
                    AdsManager.Instance?.ShowInterstitail();
                    Runtime.Scenes.Reload();
                }

                break;
            case ButtonNames.Menu:
                UnPauseGame();
                AdsManager.Instance?.ShowInterstitail();
                Runtime.Scenes.Load(SceneNames.Menu);
                break;
            case ButtonNames.ContinueTournament:
                UnPauseGame();
                Runtime.Scenes.Load(SceneNames.Tournament);
                break;
        }
    }

    public void PauseGame()
    {
        Runtime.Log.Info("Game in Paused...");
        savedTimeScale = Runtime.Clock.TimeScale;
        Runtime.Clock.TimeScale = 0f;

        // Asked once the game stands still, so the advert layer sees the pause it declines at.
        AdsManager.Instance?.ShowInterstitail();
        Runtime.Audio.ListenerVolume = 0f;
        pausePlane?.SetActive(true);
        PauseButtonFace.Show(pauseBtn, paused: true);
        currentPage = Page.PAUSE;
        Wake();
    }

    public void UnPauseGame()
    {
        Runtime.Log.Info("Unpause");
        Runtime.Clock.TimeScale = savedTimeScale;
        Runtime.Audio.ListenerVolume = 1f;
        pausePlane?.SetActive(false);
        PauseButtonFace.Show(pauseBtn, paused: false);
        currentPage = Page.PLAY;
        Wake();
    }

    private void toggle()
    {
        switch (currentPage)
        {
            case Page.PLAY:
                // After the final whistle the result panel is the screen: a pause would open under it and take its clicks.
                if (!GlobalGameManager.gameIsFinished)
                {
                    PauseGame();
                }

                break;
            case Page.PAUSE:
                if (mayResume())
                {
                    UnPauseGame();
                }

                break;
            default:
                currentPage = Page.PLAY;
                break;
        }
    }

    /// <summary>While the other machine's player is away the match waits for them; their return resumes it.</summary>
    private bool mayResume()
    {
        if (SessionStatus.Notice is not (SessionNotice.PeerWaiting or SessionNotice.PeerGone))
        {
            return true;
        }

        Runtime.Log.Info("Resume refused: the match waits for the other player.");
        return false;
    }

    /// <summary>
    /// A tournament match that has stored its result is not replayed: it would store a second one. Nor is a match against
    /// a peer: the other machine's match would go on without it.
    /// </summary>
    private bool mayRestart()
    {
        if (RemoteSides.AnyTaken)
        {
            Runtime.Log.Info("Restart refused: the other player's match cannot restart with this one.");
            return false;
        }

        var manager = Runtime.FindWithTag(Tags.GameController)?.GetComponent<GlobalGameManager>();
        if (manager is null || !manager.TournamentResultStored)
        {
            return true;
        }

        Runtime.Log.Info("Restart refused: this tournament match has stored its result; continue the tournament instead.");
        return false;
    }
}
