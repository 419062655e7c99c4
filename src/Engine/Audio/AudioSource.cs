using TableFlick.Engine.Scenes;
using TableFlick.Engine.Timing;

namespace TableFlick.Engine.Audio;

/// <summary>
/// Plays clips for its object. "Is playing" follows <see cref="Play"/> only, for the real-time length of the clip
/// that was started: one-shots never make a source playing, and setting a new clip does not stop or re-time a sound.
/// </summary>
public sealed class AudioSource : Component
{
    private double _playingUntil = double.NegativeInfinity;

    public AudioClip? Clip { get; set; }

    public float Volume { get; set; } = 1f;

    public bool IsPlaying => Runtime.Clock.RealTime + Clock.Tolerance < _playingUntil;

    /// <summary>Starts the current clip from its beginning.</summary>
    public void Play()
    {
        if (Clip is null)
        {
            return;
        }

        _playingUntil = Runtime.Clock.RealTime + Clip.Length;
        Runtime.Audio.Submit(this, Clip, Volume, AudioRequestKind.Play);
    }

    /// <summary>Makes <paramref name="clip"/> this source's clip and starts it, unless the source is already playing.</summary>
    public void PlayUnlessPlaying(AudioClip? clip)
    {
        Clip = clip;
        if (!IsPlaying)
        {
            Play();
        }
    }

    /// <summary>Plays <paramref name="clip"/> once on top of whatever this source plays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) =>
        Runtime.Audio.Submit(this, clip, Volume * volumeScale, AudioRequestKind.OneShot);

    public void Stop()
    {
        if (!IsPlaying)
        {
            return;
        }

        _playingUntil = double.NegativeInfinity;
        if (Clip is not null)
        {
            Runtime.Audio.Submit(this, Clip, 0f, AudioRequestKind.Stop);
        }
    }

    protected internal override Component CloneForCopy()
    {
        var copy = (AudioSource)base.CloneForCopy();
        copy._playingUntil = double.NegativeInfinity;
        return copy;
    }
}
