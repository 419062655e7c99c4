namespace TableFlick.Game.Match;

/// <summary>
/// Development keys of a match, live only in the development view: G sends the ball into side 2's goal, H into side 1's,
/// E ends the match at once. They go through the real goal and clock paths, so what follows is what a player sees; while a
/// goal is played out, or once the match is over, a key does nothing and the log says so.
/// </summary>
public sealed class MatchDevKeys : Component
{
    private const float ShotSpeed = 20f;

    public SceneObject? ball;
    public SceneObject? playerGoalTrigger;
    public SceneObject? opponentGoalTrigger;

    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        var key = input.KeyPressed(Key.G) ? Key.G : input.KeyPressed(Key.H) ? Key.H : input.KeyPressed(Key.E) ? Key.E : Key.None;
        if (key == Key.None)
        {
            // Nothing to do before a key moves.
            SleepUntilKey();
            return;
        }

        if (!Runtime.Settings.DevView)
        {
            Runtime.Log.Info($"Development key {key} ignored outside the development view.");
            return;
        }

        // Said, not just dropped: whoever pressed it learns to press again once the goal is over.
        if (GlobalGameManager.gameIsFinished || GlobalGameManager.goalHappened)
        {
            Runtime.Log.Info($"Development key {key} ignored: {(GlobalGameManager.gameIsFinished ? "the match is over" : "a goal is being played out")}.");
            return;
        }

        switch (key)
        {
            case Key.G:
                Runtime.Log.Info("Development key G: the ball into side 2's goal.");
                shootInto(opponentGoalTrigger);
                break;
            case Key.H:
                Runtime.Log.Info("Development key H: the ball into side 1's goal.");
                shootInto(playerGoalTrigger);
                break;
            default:
                Runtime.Log.Info("Development key E: the match ends now.");
                GlobalGameManager.gameTimer = Runtime.Clock.TimeSinceSceneLoad;
                break;
        }
    }

    // Just in front of the trigger, at speed towards it: the trigger's own event counts the goal.
    private void shootInto(SceneObject? trigger)
    {
        if (ball is null || trigger is null)
        {
            return;
        }

        var target = trigger.Transform.Position;
        var side = MathF.Sign(target.X);
        ball.Transform.Position = new Vector3(target.X - (side * 2.5f), target.Y, ball.Transform.Position.Z);
        var body = ball.GetComponent<Rigidbody>();
        body?.Velocity = new Vector3(side * ShotSpeed, 0f, 0f);
    }
}
