using TableFlick.Engine.Physics;
using TableFlick.Engine.Scenes;
using TableFlick.Game;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;
using TableFlick.Game.Remote;
using TableFlick.Game.Squads;

namespace TableFlick.Online.Links;

/// <summary>
/// Plays the host's own side by itself (--autoplay; tests and demonstrations): on each of side 1's turns, once its units
/// stand still in formation, it flicks the next unit towards the ball through the same remote side a peer would use.
/// </summary>
public sealed class HostAutoPlayer : Component
{
    private const float Think = 0.6f;
    private const float DragLength = 2.5f;

    private float _wait = Think;
    private int _flicks;

    protected override void OnCreate() => RemoteSides.Take(1);

    protected override void OnUpdate()
    {
        var side = RemoteSides.SideOne;
        if (side is null || Runtime.Scenes.ActiveSceneName != SceneNames.Game || GlobalGameManager.gameIsFinished)
        {
            return;
        }

        if (!GlobalGameManager.playersTurn || !playerController.canShoot || GlobalGameManager.goalHappened)
        {
            _wait = Think;
            return;
        }

        _wait -= Runtime.Clock.DeltaTime;
        var team = PlayerAI.playerTeam;
        var ball = Runtime.FindWithTag(Tags.Ball);
        if (_wait > 0f || team.Length == 0 || ball is null)
        {
            return;
        }

        var unitIndex = (_flicks % team.Length) + 1;
        var unit = team[unitIndex - 1];
        if (unit.GetComponent<DiscCollider>()?.Enabled == false)
        {
            return;
        }

        var at = new Vector2(unit.Transform.Position.X, unit.Transform.Position.Y);
        var towards = new Vector2(ball.Transform.Position.X, ball.Transform.Position.Y) - at;
        var away = towards.LengthSquared() > 0f ? -Vector2.Normalize(towards) : -Vector2.UnitX;
        side.Press(unitIndex, at);
        side.Aim(at + (away * DragLength * 0.5f));
        side.Release(at + (away * DragLength));
        _flicks++;
        _wait = Think;
    }
}
