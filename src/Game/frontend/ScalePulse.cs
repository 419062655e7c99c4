namespace TableFlick.Game.Frontend;

/// <summary>
/// Makes its object swell to <c>intensity</c> times its start scale (x and y) and shrink back, in an endless loop of pulses.
/// The scales are taken once, before the first frame; anything else that changes the object's scale ends the loop.
/// </summary>
public abstract class ScalePulse : Component
{
    /// <summary>When true, the next per-frame step starts a new pulse.</summary>
    public bool animationFlag;
    public float startScaleX;
    public float startScaleY;
    public float endScaleX;
    public float endScaleY;

    protected abstract float Intensity { get; }

    protected abstract float AnimSpeed { get; }

    /// <summary>Seconds of rest before growing.</summary>
    protected abstract float WaitBeforeGrowing { get; }

    protected abstract float GrowRate { get; }

    protected abstract float ShrinkRate { get; }

    /// <summary>Seconds of rest after shrinking.</summary>
    protected abstract float WaitAfterShrinking { get; }

    /// <summary>One pulse of <paramref name="_btn"/>; re-arms the loop only if it ends back at the start scale.</summary>
    public IEnumerator<Wait> animatePulse(SceneObject _btn)
    {
        var transform = _btn.Transform;
        yield return Wait.ForSeconds(WaitBeforeGrowing);
        var t = 0f;
        do
        {
            t += Runtime.Clock.DeltaTime * GrowRate * AnimSpeed;
            transform.LocalScale = new Vector3(Interpolation.SmoothStep(startScaleX, endScaleX, t), Interpolation.SmoothStep(startScaleY, endScaleY, t), transform.LocalScale.Z);
            yield return Wait.NextFrame;
        }
        while (t <= 1f);

        if (transform.LocalScale.X >= endScaleX)
        {
            var r = 0f;
            do
            {
                r += Runtime.Clock.DeltaTime * ShrinkRate * AnimSpeed;
                transform.LocalScale = new Vector3(Interpolation.SmoothStep(endScaleX, startScaleX, r), Interpolation.SmoothStep(endScaleY, startScaleY, r), transform.LocalScale.Z);
                yield return Wait.NextFrame;
            }
            while (r <= 1f);
        }

        if (transform.LocalScale.X <= startScaleX)
        {
            yield return Wait.ForSeconds(WaitAfterShrinking);
            animationFlag = true;
        }
    }

    protected override void OnStart()
    {
        animationFlag = true;
        var scale = Transform.LocalScale;
        startScaleX = scale.X;
        startScaleY = scale.Y;
        endScaleX = startScaleX * Intensity;
        endScaleY = startScaleY * Intensity;
    }

    protected override void OnUpdate()
    {
        if (animationFlag)
        {
            animationFlag = false;
            StartRoutine(animatePulse(SceneObject));
        }
    }
}
