namespace TableFlick.Game.Shop;

/// <summary>
/// What an item shop tells the player about a tap: an item too dear shakes and says "NOT ENOUGH COINS"; a purchase says so
/// until the screen reloads. One notice at a time, under the card tapped.
/// </summary>
public sealed class ShopNotices : Component
{
    public const float ShakeSeconds = 0.45f;
    public const float RefusedSeconds = 1.6f;

    private const float ShakeAmplitude = 0.35f;
    private const float ShakesPerSecond = 9f;

    /// <summary>How far below a card's centre its notice stands, in world units.</summary>
    public float belowCard = 6.4f;

    /// <summary>"NOT ENOUGH COINS" in every language, under one holder that is moved to the card.</summary>
    public SceneObject? refused;

    /// <summary>"PURCHASED!" in every language, likewise.</summary>
    public SceneObject? confirmed;

    private SceneObject? _shaking;
    private Vector3 _shakingRest;
    private float _shakeLeft;
    private float _refusedLeft;

    protected override void OnCreate()
    {
        refused?.SetActive(false);
        confirmed?.SetActive(false);
    }

    /// <summary>The player cannot afford <paramref name="card"/>: it shakes and the refusal shows under it for a moment.</summary>
    public void Refused(SceneObject card)
    {
        settleShake();
        _shaking = card;
        _shakingRest = card.Transform.LocalPosition;
        _shakeLeft = ShakeSeconds;
        _refusedLeft = RefusedSeconds;
        confirmed?.SetActive(false);
        showUnder(refused, card);
    }

    /// <summary><paramref name="card"/> was bought: the confirmation stays until the screen reloads.</summary>
    public void Confirmed(SceneObject card)
    {
        _refusedLeft = 0f;
        refused?.SetActive(false);
        showUnder(confirmed, card);
    }

    protected override void OnUpdate()
    {
        var delta = Runtime.Clock.DeltaTime;
        if (_refusedLeft > 0f)
        {
            _refusedLeft -= delta;
            if (_refusedLeft <= 0f)
            {
                refused?.SetActive(false);
            }
        }

        if (_shakeLeft <= 0f || _shaking is null)
        {
            return;
        }

        _shakeLeft -= delta;
        if (_shakeLeft <= 0f)
        {
            settleShake();
            return;
        }

        // A side-to-side shake that dies away.
        var shown = ShakeSeconds - _shakeLeft;
        var offset = ShakeAmplitude * (_shakeLeft / ShakeSeconds) * MathF.Sin(shown * ShakesPerSecond * 2f * MathF.PI);
        _shaking.Transform.LocalPosition = _shakingRest + new Vector3(offset, 0f, 0f);
    }

    private void settleShake()
    {
        _shaking?.Transform.LocalPosition = _shakingRest;
        _shaking = null;
        _shakeLeft = 0f;
    }

    private void showUnder(SceneObject? notice, SceneObject card)
    {
        if (notice is null)
        {
            return;
        }

        var at = card.Transform.Position;
        notice.Transform.Position = new Vector3(at.X, at.Y - belowCard, notice.Transform.Position.Z);
        notice.SetActive(true);
    }
}
