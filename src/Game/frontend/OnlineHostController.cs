/*
 * Runs the shared menu update each frame, then compares the session status with what the labels
 * last showed and rewrites only what changed. Taps and Escape are handled inside that base update,
 * through dispatch and checkKeys, and both lead back to the online screen.
 */
using System.Globalization;
using TableFlick.Game.Content;
using TableFlick.Game.Persistence;
using TableFlick.Game.Remote;

namespace TableFlick.Game.Frontend;

/// <summary>The host's wait: this computer's addresses, the port and the match code, until the friend joins (then the match opens).</summary>
public sealed class OnlineHostController : MenuScreen
{
    public TextLabel? addressLabel;
    public TextLabel? codeLabel;
    public TextLabel? noticeEnglish;
    public TextLabel? noticeArabic;

    /// <summary>
    /// Cast from -1 so that the first update sees a difference and fills both notice labels.
    /// </summary>
    private SessionNotice _shownNotice = (SessionNotice)(-1);
    private string _shownCode = "";

    public OnlineHostController()
        : base(9f)
    {
    }

    protected override void OnCreate() => Runtime.Clock.TimeScale = 1f;

    protected override void OnUpdate()
    {
        base.OnUpdate();
        // Only a new code triggers this rewrite, so the addresses and port shown are those read at
        // that moment.
        if (_shownCode != SessionStatus.Code)
        {
            _shownCode = SessionStatus.Code;
            var port = SessionStatus.Port.ToString(CultureInfo.InvariantCulture);
            addressLabel?.Text = SessionStatus.Addresses.Count == 0
                ? $"{OnlineTexts.NoNetwork}  :{port}"
                : string.Join("   ", SessionStatus.Addresses.Select(address => $"{address}:{port}"));
            codeLabel?.Text = SessionStatus.Code;
        }

        if (_shownNotice != SessionStatus.Notice)
        {
            _shownNotice = SessionStatus.Notice;
            var (english, arabic) = OnlineTexts.Of(_shownNotice, SessionStatus.OtherVersion);
            noticeEnglish?.Text = english;
            noticeArabic?.Text = arabic;
        }
    }

    protected override IEnumerator<Wait> dispatch(SceneObject tapped)
    {
        if (tapped.Name == ButtonNames.Back)
        {
            playSfx(tapSfx);
            pulse(tapped);
            // Outlasts the pulse: at speed 9 its two phases take about 2/9 s, roughly 0.22 s.
            yield return Wait.ForSeconds(0.5f);
            Runtime.Scenes.Load(SceneNames.Online);
        }
    }

    protected override void checkKeys()
    {
        // Leaves at once, with no pulse to wait for.
        if (Runtime.Input.KeyPressed(Key.Escape))
        {
            Runtime.Scenes.Load(SceneNames.Online);
        }
    }
}
