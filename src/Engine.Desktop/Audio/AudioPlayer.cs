using Raylib_cs;
using TableFlick.Engine.Audio;
using TableFlick.Engine.Diagnostics;
using TableFlick.Engine.Hosting;

namespace TableFlick.Engine.Desktop.Audio;

/// <summary>
/// Plays the frame's sound requests on the audio device. Each clip gets a few voices (raylib sound aliases sharing its samples),
/// so one clip can sound on several sources at once. With no device the game plays silent.
/// </summary>
internal sealed class AudioPlayer : IDisposable
{
    private const int VoicesPerClip = 4;

    private readonly Dictionary<AudioClip, ClipVoices?> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Sound> _playing = new(ReferenceEqualityComparer.Instance);
    private readonly Log _log;
    private readonly Task<bool> _opening;
    private bool? _ready;

    /// <summary>
    /// Starts opening the device on a worker thread and returns at once: the sound system's first try (ALSA, where
    /// there is no sound server) can take a while, and the window opens meanwhile. The first frame waits for it.
    /// </summary>
    public AudioPlayer(Log log)
    {
        _log = log;
        _opening = Task.Run(static bool () =>
        {
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        });
    }

    /// <summary>Whether the device opened, waiting for the open first; says so in the log once when it did not.</summary>
    private bool Ready
    {
        get
        {
            if (_ready is null)
            {
                _ready = _opening.GetAwaiter().GetResult();
                if (!_ready.Value)
                {
                    _log.Warning("No audio device; playing silent.");
                }
            }

            return _ready.Value;
        }
    }

    public void Play(AudioSystem audio, PlayerSettings settings)
    {
        if (!Ready)
        {
            return;
        }

        Raylib.SetMasterVolume(settings.DeviceVolume(audio.ListenerVolume));
        var pending = audio.Pending;
        for (var i = 0; i < pending.Count; i++)
        {
            var request = pending[i];
            switch (request.Kind)
            {
                case AudioRequestKind.Play:
                    if (Start(request) is { } voice)
                    {
                        _playing[request.Source] = voice;
                    }

                    break;
                case AudioRequestKind.OneShot:
                    Start(request);
                    break;
                case AudioRequestKind.Stop:
                    if (_playing.Remove(request.Source, out var playing))
                    {
                        Raylib.StopSound(playing);
                    }

                    break;
            }
        }
    }

    public void Dispose()
    {
        foreach (var voices in _clips.Values)
        {
            voices?.Dispose();
        }

        _clips.Clear();
        _playing.Clear();
        if (Ready)
        {
            Raylib.CloseAudioDevice();
        }
    }

    private Sound? Start(AudioRequest request)
    {
        var voices = VoicesFor(request.Clip);
        if (voices is null)
        {
            return null;
        }

        var voice = voices.Acquire();
        Raylib.SetSoundVolume(voice, Math.Clamp(request.Volume, 0f, 1f));
        Raylib.PlaySound(voice);
        return voice;
    }

    private ClipVoices? VoicesFor(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip, out var voices))
        {
            voices = clip.Samples.Length == 0 ? null : new ClipVoices(clip);
            _clips[clip] = voices;
        }

        return voices;
    }

    private sealed class ClipVoices : IDisposable
    {
        private readonly Sound[] _voices = new Sound[VoicesPerClip];
        private int _next;

        public unsafe ClipVoices(AudioClip clip)
        {
            fixed (short* samples = clip.Samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.Samples.Length,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 16,
                    Channels = 1,
                    Data = samples,
                };
                _voices[0] = Raylib.LoadSoundFromWave(wave);
            }

            for (var i = 1; i < _voices.Length; i++)
            {
                _voices[i] = Raylib.LoadSoundAlias(_voices[0]);
            }
        }

        /// <summary>A voice that is free, else the one started longest ago.</summary>
        public Sound Acquire()
        {
            for (var i = 0; i < _voices.Length; i++)
            {
                if (!Raylib.IsSoundPlaying(_voices[i]))
                {
                    return _voices[i];
                }
            }

            var voice = _voices[_next];
            _next = (_next + 1) % _voices.Length;
            Raylib.StopSound(voice);
            return voice;
        }

        public void Dispose()
        {
            for (var i = _voices.Length - 1; i >= 1; i--)
            {
                Raylib.UnloadSoundAlias(_voices[i]);
            }

            Raylib.UnloadSound(_voices[0]);
        }
    }
}
