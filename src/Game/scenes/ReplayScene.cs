/*
 * Builds the screen on which a recording is watched. Build puts up the match's stage, lays the
 * texts, seek bar, time and speed buttons over it, and hands them all to one ReplayViewer. Nothing
 * here plays or seeks; it sets only the starting layout. The viewer and the seek bar refer to each
 * other, so the bar is made first, the viewer takes it, and the bar's SeekBar is added last.
 */
using TableFlick.Game.Adverts;
using TableFlick.Game.Match;
using TableFlick.Game.Content;
using TableFlick.Game.Persistence;
using TableFlick.Game.Replays;

namespace TableFlick.Game.Scenes;

/// <summary>
/// The replay viewer: the match's stage, and under the pitch a strip with the state, the seek bar, the time and the
/// four speeds; the keys are told beneath it.
/// </summary>
internal static class ReplayScene
{
    public const string Name = SceneNames.Replay;

    private const float StripY = -12.75f;
    // On the grass between the strip and the grass's lower edge (-13.75), not across that edge.
    private const float HelpY = -13.45f;
    private const float Depth = -2.5f;
    /// <summary>
    /// The bar's two ends in world units; −17 and 7.5 give a bar 24.5 wide, centred on −4.75.
    /// </summary>
    private const float BarLeft = -17f;
    private const float BarRight = 7.5f;
    private static readonly Color Amber = Color.FromHex(0xFFB347);

    public static void Build(Runtime runtime)
    {
        var stage = MatchScene.BuildStage(runtime, Vector3.Zero, shown: true);
        var texts = new LanguageTexts();
        Piece Make(string name) => new(runtime.CreateObject(name));
        var art = GameContent.Shared.Art;

        // Playing and paused stand on the same spot, so showing both at once would print one over
        // the other.
        var playing = Pair(texts, Make, "replayPlaying", -21.5f, StripY, ReplayTexts.Playing, ReplayTexts.PlayingArabic, 0.7f, Color.White);
        var paused = Pair(texts, Make, "replayPaused", -21.5f, StripY, ReplayTexts.Paused, ReplayTexts.PausedArabic, 0.7f, Amber);
        Pair(texts, Make, "replayHelp", 0f, HelpY, ReplayTexts.Help, ReplayTexts.HelpArabic, 0.45f, Color.FromHex(0xCFE8D4));
        var damaged = Pair(texts, Make, "replayDamaged", 0f, 8.6f, ReplayTexts.Damaged, ReplayTexts.DamagedArabic, 0.8f, Amber);
        var unreadable = Pair(texts, Make, "replayUnreadable", 0f, 0f, ReplayTexts.Unreadable, ReplayTexts.UnreadableArabic, 1f, Amber);

        // The box is in the bar's scaled units: 2.2 times the height of 0.45 makes the press area
        // 0.99 high.
        var bar = Make("replaySeekBar").At((BarLeft + BarRight) / 2f, StripY, Depth).Sized(BarRight - BarLeft, 0.45f, 1f)
            .Picture(art.BarFrame).Box(new Vector3(1f, 2.2f, 0.2f));
        // A child of the scaled bar is placed in fractions of it: −0.5 is the left end, 0.5 the
        // right, and 0.012 of 24.5 is about 0.29 wide.
        var knob = Make("replaySeekKnob").Under(bar).At(-0.5f, 0f, -0.05f).Sized(0.012f, 2.2f, 1f).Picture(null, color: Color.FromHex(0xFFD23F));
        var time = Make("replayTime").At(10.6f, StripY, Depth).Label("0:00 / 0:00", 0.6f);

        var speeds = new SceneObject[ReplayPlayback.Speeds.Count];
        for (var i = 0; i < speeds.Length; i++)
        {
            var label = ReplayPlayback.Speeds[i].ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + "×";
            // The button object stays unscaled, so its art and caption are sized in world units. A
            // step of 2.4 leaves 0.2 between boxes 2.2 wide.
            var button = Make($"replaySpeed-{i + 1}").At(14.6f + (i * 2.4f), StripY, Depth).Box(new Vector3(2.2f, 1f, 0.2f));
            Make($"replaySpeed-{i + 1}Art").Under(button).At(0f, 0f, 0.01f).Sized(2.2f, 1f, 1f).Picture(art.Button);
            Make($"replaySpeed-{i + 1}_caption").Under(button).At(0f, 0f, -0.02f).Label(label, 0.5f);
            speeds[i] = button;
        }

        AdvertServiceObject.AddTo(runtime);
        var viewer = new ReplayViewer
        {
            stage = stage,
            seekBar = bar,
            seekKnob = knob,
            timeText = time.Object.GetComponent<TextLabel>(),
            playingTexts = playing,
            pausedTexts = paused,
            damagedTexts = damaged,
            unreadableTexts = unreadable,
            speedButtons = speeds,
            pauseFace = MatchScene.StagePauseButton(stage.SceneObject)?.GetComponent<PauseButtonFace>(),
            eng_text = texts.EnglishObjects,
            arab_text = texts.ArabicObjects,
        };
        Make("ReplayViewer").With(viewer).With<pubR>();
        bar.With(new SeekBar { viewer = viewer });
    }

    /// <summary>
    /// Both languages share one position; the result is in the order English, Arabic.
    /// </summary>
    private static SceneObject[] Pair(LanguageTexts texts, Func<string, Piece> make, string name, float x, float y, string english, string arabic, float size, Color color) =>
    [
        texts.English(make($"{name}_eng").At(x, y, Depth).Label(english, size, color)),
        texts.Arabic(make($"{name}_arab").At(x, y, Depth).Label(arabic, size, color)),
    ];
}
