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
        var (first, count) = Span(into, start, length);
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var warble = 1f + (0.02f * MathF.Sin(2f * MathF.PI * 38f * t));
            phase += 2.0 * Math.PI * pitch * warble / SampleRate;
            var tone = MathF.Sin((float)phase) + (0.3f * MathF.Sin((float)(2 * phase)));
            var trill = 0.75f + (0.25f * MathF.Sin(2f * MathF.PI * 38f * t));
            into[first + i] += tone * trill * Envelope(t, length, 0.02f, 0.06f);
        }
    }

    /// <summary>A brass-like horn chord: stacked saw waves.</summary>
    public static void Horn(float[] into, float start, float length, params float[] pitches)
    {
        var (first, count) = Span(into, start, length);
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var sum = 0f;
            foreach (var pitch in pitches)
            {
                var cycle = (t * pitch) % 1f;
                sum += (2f * cycle) - 1f;
            }

            into[first + i] += sum / pitches.Length * Envelope(t, length, 0.04f, 0.2f);
        }
    }

    /// <summary>A crowd roar: noise smoothed into a low rumble with a brighter layer, swelling and fading.</summary>
    public void Roar(float[] into, float start, float length, float brightness)
    {
        var (first, count) = Span(into, start, length);
        var low = 0f;
        var high = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var white = Noise();
            low += 0.05f * (white - low);
            high += brightness * (white - high);
            var swell = MathF.Sin(MathF.PI * Math.Clamp(t / length, 0f, 1f));
            into[first + i] += ((2.5f * low) + (0.6f * high)) * swell;
        }
    }

    /// <summary>A chanted syllable: a sung vowel-like tone over crowd noise.</summary>
    public void Syllable(float[] into, float start, float length, float pitch)
    {
        var (first, count) = Span(into, start, length);
        var smooth = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var white = Noise();
            smooth += 0.2f * (white - smooth);
            var voice = 0f;
            for (var harmonic = 1; harmonic <= 6; harmonic++)
            {
                // Many voices a little apart in pitch: spread each harmonic into a chorus.
                var formant = harmonic is 2 or 3 ? 1f : 0.35f;
                voice += formant * MathF.Sin(2f * MathF.PI * pitch * harmonic * t * (1f + (0.004f * harmonic)));
            }

            into[first + i] += ((0.18f * voice) + (0.8f * smooth)) * Envelope(t, length, 0.03f, 0.12f);
        }
    }

    /// <summary>A hand clap: a short burst of bright noise.</summary>
    public void Clap(float[] into, float start)
    {
        var (first, count) = Span(into, start, 0.06f);
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            into[first + i] += Noise() * MathF.Exp(-t * 70f);
        }
    }

    /// <summary>A knock: a damped low tone with a click on top (disc on ball).</summary>
    public void Knock(float[] into, float start, float pitch, float decay)
    {
        var (first, count) = Span(into, start, 6f / decay);
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var click = Noise() * MathF.Exp(-t * 400f);
            into[first + i] += (MathF.Sin(2f * MathF.PI * pitch * t) * MathF.Exp(-t * decay)) + (0.5f * click);
        }
    }

    /// <summary>A metal clang: inharmonic partials that ring out (ball on post).</summary>
    public static void Clang(float[] into, float start, float length, float pitch)
    {
        ReadOnlySpan<float> ratios = [1f, 2.76f, 5.4f, 8.93f];
        var (first, count) = Span(into, start, length);
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var sum = 0f;
            for (var partial = 0; partial < ratios.Length; partial++)
            {
                sum += MathF.Sin(2f * MathF.PI * pitch * ratios[partial] * t) * MathF.Exp(-t * (6f + (5f * partial))) / (partial + 1);
            }

            into[first + i] += sum;
        }
    }

    /// <summary>A short tick for buttons.</summary>
    public static void Tick(float[] into, float start, float pitch)
    {
        var (first, count) = Span(into, start, 0.03f);
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            into[first + i] += MathF.Sin(2f * MathF.PI * pitch * t) * MathF.Exp(-t * 180f);
        }
    }

    private static float Envelope(float t, float length, float attack, float release) =>
        Math.Clamp(t / attack, 0f, 1f) * Math.Clamp((length - t) / release, 0f, 1f);

    // Each sound is written in one loop of its own (no call per sample): the match's clips are made while its scene loads.
    private static (int First, int Count) Span(float[] into, float start, float length)
    {
        var first = (int)(start * SampleRate);
        return (first, Math.Max(0, Math.Min((int)(length * SampleRate), into.Length - first)));
    }

    private float Noise() => (float)((_noise.NextDouble() * 2) - 1);
}
