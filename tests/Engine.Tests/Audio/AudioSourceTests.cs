/*
 * Checks when a source counts as playing and which requests reach the audio history, on a headless
 * host whose frames the tests step by hand. The constructor adds the source and runs one frame, so
 * each test begins with an idle source. Time passes only through the frame calls: a two-second
 * clip lasts 120 frames, and the tests look just before and just after that edge.
 */
using TableFlick.Engine.Audio;
using TableFlick.Engine.Hosting;

namespace TableFlick.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly AudioSource _source;
    private readonly AudioClip _whistle = Clip("whistle", seconds: 2);
    private readonly AudioClip _click = Clip("click", seconds: 0.5);

    public AudioSourceTests()
    {
        _source = _host.Runtime.CreateObject("Referee").AddComponent<AudioSource>();
        _host.RunFrame();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A time scale of 0 must give the same 120 frames as 1, so a paused game does not hold the
    /// sound's end back.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_played_clip_is_playing_for_its_length_in_real_time(float timeScale)
    {
        _host.Runtime.Clock.TimeScale = timeScale;
        _source.Clip = _whistle;
        _source.Play();
        Assert.True(_source.IsPlaying);

        _host.RunFrames(119);
        Assert.True(_source.IsPlaying);
        _host.RunFrame();
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void A_one_shot_leaves_the_source_not_playing()
    {
        _source.PlayOneShot(_whistle, 0.5f);
        _host.RunFrame();

        Assert.False(_source.IsPlaying);
        var request = Assert.Single(_host.Runtime.Audio.History);
        Assert.Equal((AudioRequestKind.OneShot, 0.5f), (request.Kind, request.Volume));
    }

    /// <summary>
    /// The half-second click would be over after 30 frames, yet the whistle still runs for 30 + 89
    /// + 1 = 120.
    /// </summary>
    [Fact]
    public void Setting_another_clip_neither_ends_nor_stretches_the_sound()
    {
        _source.Clip = _whistle;
        _source.Play();
        _host.RunFrames(30);

        _source.Clip = _click;
        _host.RunFrames(89);
        Assert.True(_source.IsPlaying);
        _host.RunFrame();
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void Play_unless_playing_starts_an_idle_source_but_never_restarts_a_sound()
    {
        _source.PlayUnlessPlaying(_whistle);
        _host.RunFrames(30);
        _source.PlayUnlessPlaying(_click);

        var play = Assert.Single(_host.Runtime.Audio.History);
        Assert.Equal(_whistle, play.Clip);
        // The refused call still assigns its clip, though it sends no request.
        Assert.Equal(_click, _source.Clip);

        _host.RunFrames(90);
        _source.PlayUnlessPlaying(_click);
        Assert.Equal([_whistle, _click], _host.Runtime.Audio.History.Select(request => request.Clip));
    }

    [Fact]
    public void Play_with_no_clip_does_nothing()
    {
        _source.Play();

        Assert.False(_source.IsPlaying);
        Assert.Empty(_host.Runtime.Audio.History);
    }

    /// <summary>
    /// Silent samples at 8000 a second: 2 seconds make 16000 of them, 0.5 make 4000.
    /// </summary>
    private static AudioClip Clip(string name, double seconds) => new(name, 8000, new short[(int)(8000 * seconds)]);
}
