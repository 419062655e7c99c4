namespace TableFlick.Game.Content;

/// <summary>The purchase sound: two bright rings, like coins on a counter.</summary>
public static class ShopSounds
{
    private static readonly Lazy<AudioClip> CheckoutClip = new(() =>
    {
        var signal = SoundSynth.Silence(0.7f);
        SoundSynth.Clang(signal, 0f, 0.35f, 1760f);
        SoundSynth.Clang(signal, 0.12f, 0.55f, 2349f);
        return SoundSynth.ToClip("coins-checkout", signal);
    });

    public static AudioClip Checkout => CheckoutClip.Value;
}
