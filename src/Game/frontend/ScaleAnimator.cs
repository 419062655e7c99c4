namespace TableFlick.Game.Frontend;

/// <summary>A slow, even breathing: about 0.67 s growing and 0.67 s shrinking, to 1.2 times the start scale.</summary>
public sealed class ScaleAnimator : ScalePulse
{
    private readonly float intensity = 1.2f;
    private readonly float animSpeed = 1f;

    protected override float Intensity => intensity;

    protected override float AnimSpeed => animSpeed;

    protected override float WaitBeforeGrowing => 0.01f;

    protected override float GrowRate => 1.5f;

    protected override float ShrinkRate => 1.5f;

    protected override float WaitAfterShrinking => 0.01f;
}
