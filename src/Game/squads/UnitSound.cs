namespace TableFlick.Game.Squads;

/// <summary>The units' contact sounds: a sound still playing is not started again.</summary>
internal static class UnitSound
{
    /// <summary>Makes <paramref name="clip"/> the source's clip and starts it unless the source is already playing.</summary>
    public static void PlaySfx(AudioSource? source, AudioClip? clip)
    {
        if (source is null)
        {
            return;
        }

        source.Clip = clip;
        if (!source.IsPlaying)
        {
            source.Play();
        }
    }
}
