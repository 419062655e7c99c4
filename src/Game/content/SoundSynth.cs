namespace TableFlick.Game.Content;

/// <summary>Builds mono 16-bit clips from simple tones and noise, sample by sample.</summary>
internal sealed class SoundSynth(int seed)
{
    public const int SampleRate = 22050;

    private readonly Random _noise = new(seed);

    public static float[] Silence(float seconds) => new float[(int)(seconds * SampleRate)];

    public static AudioClip ToClip(string name, float[] signal)
    {
        var peak = 1e-6f;
        foreach (var sample in signal)
        {
            peak = MathF.Max(peak, MathF.Abs(sample));
        }

        // Normalised a little under full scale so mixed sounds keep some headroom.
        var gain = 0.85f / peak;
        var samples = new short[signal.Length];
        for (var i = 0; i < signal.Length; i++)
        {
            samples[i] = (short)Math.Clamp(signal[i] * gain * short.MaxValue, short.MinValue, short.MaxValue);
        }

        return new AudioClip(name, SampleRate, samples);
    }

    /// <summary>A referee's pea whistle: a high tone warbled by the pea, with a soft attack and release.</summary>
    public static void Whistle(float[] into, float start, float length, float pitch)
    {
        var phase = 0.0;
        Each(into, start, length, (t, _) =>
        {
            var warble = 1f + (0.02f * MathF.Sin(2f * MathF.PI * 38f * t));
            phase += 2.0 * Math.PI * pitch * warble / SampleRate;
            var tone = MathF.Sin((float)phase) + (0.3f * MathF.Sin((float)(2 * phase)));
            var trill = 0.75f + (0.25f * MathF.Sin(2f * MathF.PI * 38f * t));
            return tone * trill * Envelope(t, length, 0.02f, 0.06f);
        });
    }

    /// <summary>A brass-like horn chord: stacked saw waves.</summary>
    public static void Horn(float[] into, float start, float length, params float[] pitches)
    {
        Each(into, start, length, (t, _) =>
        {
            var sum = 0f;
            foreach (var pitch in pitches)
            {
                var cycle = (t * pitch) % 1f;
                sum += (2f * cycle) - 1f;
            }

            return sum / pitches.Length * Envelope(t, length, 0.04f, 0.2f);
        });
    }

    /// <summary>A crowd roar: noise smoothed into a low rumble with a brighter layer, swelling and fading.</summary>
    public void Roar(float[] into, float start, float length, float brightness)
    {
        var low = 0f;
        var high = 0f;
        Each(into, start, length, (t, _) =>
        {
            var white = (float)((_noise.NextDouble() * 2) - 1);
            low += 0.05f * (white - low);
            high += brightness * (white - high);
            var swell = MathF.Sin(MathF.PI * Math.Clamp(t / length, 0f, 1f));
            return ((2.5f * low) + (0.6f * high)) * swell;
        });
    }

    /// <summary>A chanted syllable: a sung vowel-like tone over crowd noise.</summary>
    public void Syllable(float[] into, float start, float length, float pitch)
    {
        var smooth = 0f;
        Each(into, start, length, (t, _) =>
        {
            var white = (float)((_noise.NextDouble() * 2) - 1);
            smooth += 0.2f * (white - smooth);
            var voice = 0f;
            for (var harmonic = 1; harmonic <= 6; harmonic++)
            {
                // Many voices a little apart in pitch: spread each harmonic into a chorus.
                var formant = harmonic is 2 or 3 ? 1f : 0.35f;
                voice += formant * MathF.Sin(2f * MathF.PI * pitch * harmonic * t * (1f + (0.004f * harmonic)));
            }

            return ((0.18f * voice) + (0.8f * smooth)) * Envelope(t, length, 0.03f, 0.12f);
        });
    }

    /// <summary>A hand clap: a short burst of bright noise.</summary>
    public void Clap(float[] into, float start)
    {
        Each(into, start, 0.06f, (t, _) => (float)((_noise.NextDouble() * 2) - 1) * MathF.Exp(-t * 70f));
    }

    /// <summary>A knock: a damped low tone with a click on top (disc on ball).</summary>
    public void Knock(float[] into, float start, float pitch, float decay)
    {
        Each(into, start, 6f / decay, (t, _) =>
        {
            var click = (float)((_noise.NextDouble() * 2) - 1) * MathF.Exp(-t * 400f);
            return (MathF.Sin(2f * MathF.PI * pitch * t) * MathF.Exp(-t * decay)) + (0.5f * click);
        });
    }

    /// <summary>A metal clang: inharmonic partials that ring out (ball on post).</summary>
    public static void Clang(float[] into, float start, float length, float pitch)
    {
        float[] ratios = [1f, 2.76f, 5.4f, 8.93f];
        Each(into, start, length, (t, _) =>
        {
            var sum = 0f;
            for (var i = 0; i < ratios.Length; i++)
            {
                sum += MathF.Sin(2f * MathF.PI * pitch * ratios[i] * t) * MathF.Exp(-t * (6f + (5f * i))) / (i + 1);
            }

            return sum;
        });
    }

    /// <summary>A short tick for buttons.</summary>
    public static void Tick(float[] into, float start, float pitch)
    {
        Each(into, start, 0.03f, (t, _) => MathF.Sin(2f * MathF.PI * pitch * t) * MathF.Exp(-t * 180f));
    }

    private static float Envelope(float t, float length, float attack, float release) =>
        Math.Clamp(t / attack, 0f, 1f) * Math.Clamp((length - t) / release, 0f, 1f);

    private static void Each(float[] into, float start, float length, Func<float, int, float> sample)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(length * SampleRate);
        for (var i = 0; i < count && first + i < into.Length; i++)
        {
            into[first + i] += sample(i / (float)SampleRate, i);
        }
    }
}
