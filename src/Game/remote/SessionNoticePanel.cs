using TableFlick.Game.Content;

namespace TableFlick.Game.Remote;

/// <summary>
/// Shows what went wrong with the other machine over the match (a player waited for, gone, the host lost), with a way
/// back to the menu; hidden while nothing is wrong. Idle in a match played on one machine.
/// </summary>
public sealed class SessionNoticePanel : Component
{
    public SceneObject? panel;
    public TextLabel? english;
    public TextLabel? arabic;

    private SessionNotice _shown = SessionNotice.None;

    /// <summary>The notices shown over the match.</summary>
    public static bool Shows(SessionNotice notice) => notice is SessionNotice.PeerWaiting or SessionNotice.PeerGone or SessionNotice.HostLost;

    protected override void OnCreate()
    {
        panel?.SetActive(false);
        SessionStatus.NoticeChanged += Wake;
    }

    protected override void OnDestroyed() => SessionStatus.NoticeChanged -= Wake;

    // Asleep until the notice changes.
    protected override void OnUpdate()
    {
        Sleep();
        var now = SessionStatus.Notice;
        var notice = Shows(now) ? now : SessionNotice.None;
        if (notice == _shown)
        {
            return;
        }

        _shown = notice;
        panel?.SetActive(notice != SessionNotice.None);
        var (englishText, arabicText) = OnlineTexts.Of(notice, SessionStatus.OtherVersion);
        english?.Text = englishText;
        arabic?.Text = arabicText;
    }
}
