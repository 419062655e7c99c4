namespace TableFlick.Game.Squads;

/// <summary>A human unit's contact sound: only a touch of the ball is heard.</summary>
public sealed class playerColliderManager : Component
{
    public AudioClip? unitsBallHit;

    // Kept for unit-on-unit contacts; no contact plays it.
    public AudioClip? unitsGeneralHit;

    private AudioSource? _source;

    protected override void OnCreate() => _source = SceneObject.GetComponent<AudioSource>();

    protected override void OnContactBegin(SceneObject other)
    {
        if (other.Tag == Tags.Ball)
        {
            PlaySfx(unitsBallHit);
        }
    }

    public void PlaySfx(AudioClip? _clip) => _source?.PlayUnlessPlaying(_clip);
}
