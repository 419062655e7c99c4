namespace TableFlick.Game.Frontend;

/// <summary>A heartbeat: a quick swell, a slower relax and a short rest, about one beat a second. Peak and rate are settable.</summary>
public sealed class HeartBeatAnimationEffect : ScalePulse
{
    public float intensity = 1.2f;
    public float animSpeed = 1f;

    protected override float Intensity => intensity;

    protected override float AnimSpeed => animSpeed;

    protected override float WaitBeforeGrowing => 0.1f;

    protected override float GrowRate => 5.5f;

    protected override float ShrinkRate => 2f;

    protected override float WaitAfterShrinking => 0.2f;
}
