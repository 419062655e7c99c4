using TableFlick.Game.Opponent;
using TableFlick.Game.Squads;

namespace TableFlick.Game.Match;

/// <summary>The turn cycle: opening a turn, the shot clocks, and the hand-over after a shot.</summary>
public sealed partial class GlobalGameManager
{
    /// <summary>Opens the turn of the side <see cref="round"/> names, with both shot clocks full.</summary>
    public void roundTurnManager()
    {
        if (gameIsFinished || goalHappened)
        {
            return;
        }

        turnsOpened++;
        shootHappened = false;
        fillTimeBar(1);
        fillTimeBar(2);

        var turn = MatchRules.TurnOf(round, gameMode);
        playersTurn = turn.PlayersTurn;
        opponentsTurn = turn.OpponentsTurn;
        playerController.canShoot = turn.CanShoot;
        OpponentAI.opponentCanShoot = turn.OpponentCanShoot;
    }

    /// <summary>Side <paramref name="_ID"/> loses the turn; the other side moves.</summary>
    public void setNewRound(int _ID)
    {
        round = MatchRules.RoundAfterLostTurn(_ID) ?? round;
        roundTurnManager();
    }

    /// <summary>Refills one side's shot clock: 1 is side 1, anything else side 2.</summary>
    public void fillTimeBar(int _ID)
    {
        SceneObject? bar;
        if (_ID == 1)
        {
            p1TimeBarCurrentScale = p1TimeBarInitScale;
            bar = p1TimeBar;
        }
        else
        {
            p2TimeBarCurrentScale = p2TimeBarInitScale;
            bar = p2TimeBar;
        }

        bar?.Transform.LocalScale = Vector3.One;
    }

    /// <summary>Raised with the side (1 or 2) whose shot clock ran out, just before the turn passes.</summary>
    public event Action<int>? TurnLostToClock;

    /// <summary>Drains the shot clock of the side to move; a clock that has run out hands the turn over.</summary>
    public void updateTimeBars()
    {
        if (gameIsFinished || goalHappened || shootHappened)
        {
            return;
        }

        if (p1TimeBarCurrentScale <= 0f)
        {
            p1TimeBarCurrentScale = 0f;
            TurnLostToClock?.Invoke(1);
            setNewRound(1);
            return;
        }

        if (p2TimeBarCurrentScale <= 0f)
        {
            p2TimeBarCurrentScale = 0f;
            TurnLostToClock?.Invoke(2);
            setNewRound(2);
            return;
        }

        var delta = Runtime.Clock.DeltaTime;
        if (playersTurn)
        {
            p1TimeBarCurrentScale -= delta / p1ShootTime;
            showRemaining(p1TimeBar, p1TimeBarCurrentScale);
            fillTimeBar(2);
        }
        else
        {
            p2TimeBarCurrentScale -= delta / p2ShootTime;
            showRemaining(p2TimeBar, p2TimeBarCurrentScale);
            fillTimeBar(1);
        }
    }

    /// <summary>Stops the shot clock, then passes the turn <see cref="timeStepToAdvanceRound"/> seconds after the release.</summary>
    public IEnumerator<Wait> managePostShoot(string _shootBy)
    {
        shootHappened = true;
        var counter = 0f;
        while (counter < timeStepToAdvanceRound)
        {
            counter += Runtime.Clock.DeltaTime;
            if (goalHappened)
            {
                yield break;
            }

            yield return Wait.NextFrame;
        }

        round = MatchRules.RoundAfterShot(_shootBy) ?? round;
        roundTurnManager();
    }

    private static void showRemaining(SceneObject? bar, float remaining)
    {
        if (bar is null)
        {
            return;
        }

        var scale = bar.Transform.LocalScale;
        bar.Transform.LocalScale = new Vector3(remaining, scale.Y, scale.Z);
    }
}
