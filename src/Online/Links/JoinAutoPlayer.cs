using System.Globalization;
using TableFlick.Engine.Scenes;
using TableFlick.Game.Remote;
using TableFlick.Game.Replays;

namespace TableFlick.Online.Links;

/// <summary>
/// Plays the joiner's side by itself (--autoplay; tests and demonstrations): once the host's pictures show this side to
/// move with its discs glowing, it flicks the next disc towards the ball, once per turn, through the same messages a
/// player's hand would send.
/// </summary>
public sealed class JoinAutoPlayer : Component
{
    private const float Think = 0.4f;
    private const float DragLength = 2.5f;

    private float _wait = Think;
    private int _flicks;
    private bool _flickedThisTurn;
    private JoinerView? _view;

    /// <summary>Flicks sent so far.</summary>
    public int Flicks => _flicks;

    protected override void OnUpdate()
    {
        var outgoing = SessionStatus.Outgoing;
        if (_view is null || _view.IsDestroyed)
        {
            var views = Runtime.FindAllWith<JoinerView>();
            _view = views.Length > 0 ? views[0] : null;
        }

        if (_view is null || outgoing is null || _view.Timeline.IsEmpty || SessionStatus.HostPaused)
        {
            return;
        }

        var newest = _view.Timeline.Newest;
        var side = SessionStatus.JoinedSide;
        var first = side == 1 ? 0 : MatchSnapshot.UnitCount / 2;
        var ownGlow = (newest.GlowMask >> first) & 0b11111;
        if (newest.Turn != side || ownGlow == 0 || (newest.Panels & ShownPanels.Result) != 0)
        {
            _flickedThisTurn = false;
            _wait = Think;
            return;
        }

        _wait -= Runtime.Clock.UnscaledDeltaTime;
        if (_flickedThisTurn || _wait > 0f)
        {
            return;
        }

        var unit = _flicks % 5;
        var pose = newest.Poses[first + unit];
        var ball = newest.Poses[MatchSnapshot.BallIndex];
        var at = new Vector2(pose.X, pose.Y);
        var towards = new Vector2(ball.X, ball.Y) - at;
        var away = towards.LengthSquared() > 0f ? -Vector2.Normalize(towards) : Vector2.UnitX;
        outgoing.Press(unit + 1, at);
        outgoing.Aim(at + (away * DragLength * 0.5f));
        outgoing.Release(at + (away * DragLength), DragLength * 12f);
        _flicks++;
        _flickedThisTurn = true;
        Runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Autoplay sent flick {_flicks} with unit {unit + 1}."));
    }
}
