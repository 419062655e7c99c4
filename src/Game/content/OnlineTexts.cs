/*
 * Supplies the words of online play as pairs of constants, the name ending in Arabic holding the
 * Arabic twin, and turns a session notice into such a pair. Of picks the constants through a
 * switch; a notice with no arm of its own gives two empty strings, not null or an exception. The
 * pairs are fixed text except for OtherVersion, whose English half is put together during the call
 * from the version passed in and the running game's own. The class keeps no state, so calls can
 * come in any order.
 */
namespace TableFlick.Game.Content;

/// <summary>The words of the online screens and of the session's messages, in English and in Arabic.</summary>
public static class OnlineTexts
{
    public const string Online = "ONLINE";
    public const string OnlineArabic = "عبر الشبكة";
    public const string PlayOnline = "PLAY ONLINE";
    public const string PlayOnlineArabic = "العب عبر الشبكة";
    public const string Host = "HOST";
    public const string HostArabic = "استضافة";
    public const string HostHint = "Open a match and give a friend its code";
    public const string HostHintArabic = "افتح مباراة وأعط صديقك رمزها";
    public const string Join = "JOIN";
    public const string JoinArabic = "انضمام";
    public const string JoinHint = "Join a friend's match";
    public const string JoinHintArabic = "انضم إلى مباراة صديقك";

    public const string Waiting = "WAITING FOR YOUR FRIEND";
    public const string WaitingArabic = "بانتظار صديقك";
    public const string GiveFriend = "Give your friend this address and code:";
    public const string GiveFriendArabic = "أعط صديقك هذا العنوان والرمز:";
    public const string Address = "ADDRESS";
    public const string AddressArabic = "العنوان";
    public const string Code = "CODE";
    public const string CodeArabic = "الرمز";
    public const string NoNetwork = "(no network found)";
    public const string NoNetworkArabic = "(لا توجد شبكة)";

    public const string JoinMatch = "JOIN A MATCH";
    public const string JoinMatchArabic = "الانضمام إلى مباراة";
    public const string OnYourNetwork = "MATCHES ON YOUR NETWORK";
    public const string OnYourNetworkArabic = "مباريات على شبكتك";
    public const string NoneFound = "None found yet: type the address and code.";
    public const string NoneFoundArabic = "لم يُعثر على مباريات بعد: اكتب العنوان والرمز.";
    public const string Search = "SEARCH";
    public const string SearchArabic = "بحث";
    public const string FieldHint = "Click a box, then type.";
    public const string FieldHintArabic = "انقر على خانة ثم اكتب.";

    /// <summary>
    /// The pairs from here to NoAnswerArabic are the ones Of returns, one for each notice it
    /// handles. A new notice needs a pair here and an arm in Of, or it falls to the default and
    /// yields no words.
    /// </summary>
    public const string Connecting = "Connecting…";
    public const string ConnectingArabic = "جارٍ الاتصال…";
    /// <summary>
    /// The 30 s is plain text, and the Arabic spells the same number out in words, so a different
    /// wait means editing both strings by hand.
    /// </summary>
    public const string PeerWaiting = "Lost the other player; waiting 30 s for them to return…";
    public const string PeerWaitingArabic = "انقطع اتصال اللاعب الآخر. ننتظر عودته مدة ثلاثين ثانية…";
    public const string PeerGone = "The other player left the match.";
    public const string PeerGoneArabic = "غادر اللاعب الآخر المباراة.";
    public const string HostLost = "Lost the connection to the host.";
    public const string HostLostArabic = "انقطع الاتصال بالمضيف.";
    /// <summary>
    /// Only the start of a sentence: Of appends the other version, ", you have ", the local version
    /// and a full stop, so the trailing space must stay. With 1.2 passed in and 1.3 running, it
    /// ends "TableFlick: 1.2, you have 1.3."
    /// </summary>
    public const string OtherVersion = "The host plays another version of TableFlick: ";
    /// <summary>
    /// A whole sentence with its own full stop, because Of returns it with no version added.
    /// </summary>
    public const string OtherVersionArabic = "يلعب المضيف إصداراً آخر من اللعبة.";
    public const string WrongCode = "Wrong match code.";
    public const string WrongCodeArabic = "رمز المباراة غير صحيح.";
    public const string MatchFull = "That match is full.";
    public const string MatchFullArabic = "هذه المباراة مكتملة.";
    public const string NoAnswer = "No match answered at that address.";
    public const string NoAnswerArabic = "لم تُجب أي مباراة على هذا العنوان.";

    /// <summary>The English and Arabic words of a session notice; empty for none.</summary>
    public static (string English, string Arabic) Of(Remote.SessionNotice notice, string otherVersion) => notice switch
    {
        Remote.SessionNotice.Connecting => (Connecting, ConnectingArabic),
        Remote.SessionNotice.PeerWaiting => (PeerWaiting, PeerWaitingArabic),
        Remote.SessionNotice.PeerGone => (PeerGone, PeerGoneArabic),
        Remote.SessionNotice.HostLost => (HostLost, HostLostArabic),
        Remote.SessionNotice.OtherVersion => (OtherVersion + otherVersion + ", you have " + GameVersion.Text + ".", OtherVersionArabic),
        Remote.SessionNotice.WrongCode => (WrongCode, WrongCodeArabic),
        Remote.SessionNotice.MatchFull => (MatchFull, MatchFullArabic),
        Remote.SessionNotice.NoAnswer => (NoAnswer, NoAnswerArabic),
        _ => ("", ""),
    };
}
