namespace TableFlick.Game.Frontend;

/// <summary>
/// Spins its object about z, half a turn about y, at <see cref="speed"/> degrees per second of game time.
/// The angle comes from the clock, not from summed frames, so equal rotators stay in phase at any frame rate.
/// </summary>
public sealed class Rotator : Component
{
    public int dir = 1;
    public int speed = 40;

    protected override void OnUpdate()
    {
        var angle = (float)(Runtime.Clock.GameTime * speed * dir % 360.0);
        Transform.Rotation = Rotation.FromEuler(0f, 180f, angle);
    }
}
