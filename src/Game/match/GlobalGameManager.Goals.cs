using TableFlick.Game.Opponent;
using TableFlick.Game.Persistence;
using TableFlick.Game.Remote;
using TableFlick.Game.Squads;

namespace TableFlick.Game.Match;

/// <summary>The goal sequence, the crowd and the manager's sound operation.</summary>
public sealed partial class GlobalGameManager
{
    private const float BannerSlideSpeed = 2f;
    private const float BannerDepth = -2f;
    private const float BannerEdge = 30f;
    private const float BannerHold = 0.75f;
    private const float BannerLifetime = 1.5f;
    private const float BallResetPause = 1f;
    private const float FormationSpeed = 0.6f;
    private const float KickOffDelay = 3f;
    private const int ShortestChantGap = 15;
    private const int LongestChantGap = 34;

    private static readonly Vector3 KickOffSpot = new(0f, -0.81f, -0.7f);
    private static readonly Quaternion BannerRotation = Rotation.FromEuler(0f, 180f, 0f);

    /// <summary>Counts and celebrates a goal by <paramref name="_goalBy"/>, resets ball and squads, then the side that conceded kicks off.</summary>
    public IEnumerator<Wait> managePostGoal(string _goalBy)
    {
        // Once the match is over the score is final: a late goal counts nothing.
        if (goalHappened || gameIsFinished)
        {
            yield break;
        }

        goalHappened = true;
        shootHappened = false;
        countGoal(_goalBy);

        // The goal's moment shows in this frame's after-frame steps, wherever this routine was started.
        wakeMatchListeners();

        playSfx(pick(goalSfx));
        var cheer = pick(goalHappenedSfx);
        if (cheer is not null)
        {
            _audio?.PlayOneShot(cheer, 1f);
        }

        var banner = goalPlane is null ? null : Runtime.Instantiate(goalPlane, new Vector3(BannerEdge, 0f, BannerDepth), BannerRotation);
        dressBanner(banner, _goalBy);
        for (var counter = 0f; counter < 1f; )
        {
            counter += Runtime.Clock.DeltaTime * BannerSlideSpeed;
            placeBanner(banner, Interpolation.SmoothStep(BannerEdge, 0f, counter));
            yield return Wait.NextFrame;
        }

        yield return Wait.ForSeconds(BannerHold);

        for (var counter = 0f; counter < 1f; )
        {
            counter += Runtime.Clock.DeltaTime * BannerSlideSpeed;
            placeBanner(banner, Interpolation.SmoothStep(0f, -BannerEdge, counter));
            yield return Wait.NextFrame;
        }

        if (banner is not null)
        {
            Runtime.Destroy(banner, BannerLifetime);
        }

        putBallOnSpot();
        yield return Wait.ForSeconds(BallResetPause);

        setBallTrail(true);
        glideSquadsBack();
        yield return Wait.ForSeconds(KickOffDelay);

        // The clock may have ended the match meanwhile; it has paid the result and there is no kick-off.
        if (gameIsFinished)
        {
            yield break;
        }

        if (MatchRules.GoalLimitPassed(playerGoals, opponentGoals, goalLimit))
        {
            gameIsFinished = true;
            manageGameFinishState();
        }
        else
        {
            goalHappened = false;
            roundTurnManager();
            playSfx(startWistle);
        }
    }

    /// <summary>One chant at a time: a random one-shot, then a pause of 15 to 34 whole seconds.</summary>
    public IEnumerator<Wait> playCrowdChants()
    {
        if (!canPlayCrowdChants)
        {
            yield break;
        }

        canPlayCrowdChants = false;
        var chant = pick(crowdChants);
        if (chant is not null)
        {
            _audio?.PlayOneShot(chant, 1f);
        }

        yield return Wait.ForSeconds(Runtime.Random.Range(ShortestChantGap, LongestChantGap + 1));
        canPlayCrowdChants = true;
    }

    /// <summary>Makes <paramref name="_clip"/> the source's clip; starts it only when nothing is playing.</summary>
    public void playSfx(AudioClip? _clip) => _audio?.PlayUnlessPlaying(_clip);

    private static void countGoal(string goalBy)
    {
        var (player, opponent, next) = MatchRules.AfterGoal(goalBy, playerGoals, opponentGoals);
        playerGoals = player;
        opponentGoals = opponent;
        round = next ?? round;
    }

    /// <summary>The banner names the scorer, in the language in use.</summary>
    private void dressBanner(SceneObject? banner, string goalBy)
    {
        var pictures = pubR.language_option == 0 ? goalBanners : goalBanners_arab;
        var scorer = (int)GoalScorers.Of(goalBy, gameMode);
        var renderer = banner?.GetComponent<Renderer>();
        if (renderer is not null && scorer < pictures.Length)
        {
            renderer.Material.MainTexture = pictures[scorer];
        }
    }

    private static void placeBanner(SceneObject? banner, float x) =>
        banner?.Transform.Position = new Vector3(x, 0f, BannerDepth);

    private void putBallOnSpot()
    {
        if (ball is null)
        {
            return;
        }

        setBallTrail(false);
        var body = ball.GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }

        ball.Transform.Position = KickOffSpot;
    }

    private void setBallTrail(bool on)
    {
        var trail = ball?.GetComponent<TrailRenderer>();
        trail?.Enabled = on;
    }

    /// <summary>Side 1 back into its formation; side 2 too, mirrored for a human or in a fresh random formation for the CPU.</summary>
    private void glideSquadsBack()
    {
        var prefs = Runtime.Preferences;
        var squads = playerAIController?.GetComponent<PlayerAI>();
        if (squads is not null)
        {
            StartRoutine(squads.changeFormation(PlayerAI.playerTeam, MatchSetup.GetInt(prefs, PrefKeys.PlayerFormation), FormationSpeed, 1));
        }

        if (gameMode == 1)
        {
            if (squads is not null)
            {
                StartRoutine(squads.changeFormation(PlayerAI.player2Team, MatchSetup.GetInt(prefs, PrefKeys.Player2Formation), FormationSpeed, -1));
            }

            return;
        }

        var cpu = opponentAIController?.GetComponent<OpponentAI>();
        if (cpu is not null)
        {
            StartRoutine(cpu.changeFormation(Runtime.Random.Range(0, FormationManager.formations), FormationSpeed));
        }
    }

    private AudioClip? pick(AudioClip[] clips) => clips.Length == 0 ? null : clips[Runtime.Random.Range(0, clips.Length)];
}
