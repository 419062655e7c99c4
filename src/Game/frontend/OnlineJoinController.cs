using System.Globalization;
using TableFlick.Game.Content;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;
using TableFlick.Game.Remote;

namespace TableFlick.Game.Frontend;

/// <summary>
/// The joiner's door: a box for the host's address (with ":port" or without) and one for the code, the matches that hosts
/// on the local network announce (one click joins), and what the host answered.
/// </summary>
public sealed class OnlineJoinController : MenuScreen
{
    public const int FoundSlots = 4;

    /// <summary>The first row of found matches, under the heading.</summary>
    public const float FoundTopY = -2.6f;

    private const float FoundColumnX = 6f;
    private const float FoundRowGap = 2.1f;

    private const float SearchEvery = 3f;

    // The first free team, the one the set-up screen starts on.
    private const int FreeTeam = 11;

    public TextField? addressField;
    public TextField? codeField;
    public SceneObject? joinButton;
    public SceneObject?[] foundButtons = new SceneObject?[FoundSlots];
    public TextLabel?[] foundLabels = new TextLabel?[FoundSlots];
    public SceneObject? noneFound;
    public TextLabel? noticeEnglish;
    public TextLabel? noticeArabic;

    private SessionNotice _shownNotice = (SessionNotice)(-1);
    private IReadOnlyList<FoundMatch>? _shownFound;
    private float _sinceSearch = SearchEvery;

    public OnlineJoinController()
        : base(9f)
    {
    }

    protected override void OnCreate()
    {
        Runtime.Clock.TimeScale = 1f;
        if (addressField is not null)
        {
            Focus.Take(addressField.SceneObject);
            addressField.focused = true;
        }

        // What the last knock heard is old news, unless a knock from the command line is under way.
        if (SessionStatus.Outgoing is null)
        {
            SessionStatus.Notice = SessionNotice.None;
        }
    }

    // The discovery's socket is this screen's: it closes when the screen is left.
    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        SessionStatus.Sessions?.StopDiscovery();
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        var sessions = SessionStatus.Sessions;
        _sinceSearch += Runtime.Clock.UnscaledDeltaTime;
        if (sessions is not null && _sinceSearch >= SearchEvery)
        {
            _sinceSearch = 0f;
            sessions.Discover(Runtime);
        }

        sessions?.PollDiscovery();
        ShowFound();
        ShowNotice();

        // The box with the ring is the one typed into.
        addressField?.focused = Focus.Focused == addressField.SceneObject;
        codeField?.focused = Focus.Focused == codeField.SceneObject;
    }

    /// <summary>Enter in a box joins once both are filled, as JOIN does; until then it takes the ring to the box still empty.</summary>
    protected override SceneObject? keyPressTarget(SceneObject focused)
    {
        if (!Focus.Typing)
        {
            return focused;
        }

        var empty = addressField is { Text.Length: 0 } ? addressField : codeField is { Text.Length: 0 } ? codeField : null;
        if (empty is null)
        {
            return joinButton;
        }

        Focus.Take(empty.SceneObject);
        return null;
    }

    // JOIN stands beside both boxes, level with neither: it reads after the second.
    protected override void arrangeFocus(List<SceneObject> order)
    {
        if (joinButton is null || codeField is null || !order.Remove(joinButton))
        {
            return;
        }

        order.Insert(order.IndexOf(codeField.SceneObject) + 1, joinButton);
    }

    protected override IEnumerator<Wait> dispatch(SceneObject tapped)
    {
        switch (tapped.Name)
        {
            case ButtonNames.AddressField:
            case ButtonNames.CodeField:
                Focus.Take(tapped);
                break;
            case ButtonNames.Join:
                playSfx(tapSfx);
                pulse(tapped);
                JoinTyped();
                break;
            case ButtonNames.Search:
                playSfx(tapSfx);
                pulse(tapped);
                _sinceSearch = SearchEvery;
                break;
            case ButtonNames.Back:
                playSfx(tapSfx);
                pulse(tapped);
                yield return Wait.ForSeconds(0.5f);
                Runtime.Scenes.Load(SceneNames.Online);
                break;
            default:
                if (tapped.Name.StartsWith("found-", StringComparison.Ordinal)
                    && int.TryParse(tapped.Name.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out var slot)
                    && slot < SessionStatus.Found.Count)
                {
                    playSfx(tapSfx);
                    pulse(tapped);
                    var match = SessionStatus.Found[slot];
                    Join(string.Create(CultureInfo.InvariantCulture, $"{match.Address}:{match.Port}"), match.Code);
                }

                break;
        }
    }

    protected override void checkKeys()
    {
        if (Runtime.Input.KeyPressed(Key.Escape))
        {
            Runtime.Scenes.Load(SceneNames.Online);
        }
    }

    private void JoinTyped()
    {
        if (addressField is not null && codeField is not null && addressField.Text.Length > 0 && codeField.Text.Length > 0)
        {
            Join(addressField.Text, codeField.Text);
        }
    }

    // One knock at a time: a second click while connecting waits for the answer.
    private void Join(string address, string code)
    {
        if (SessionStatus.Notice == SessionNotice.Connecting || SessionStatus.Outgoing is not null)
        {
            return;
        }

        var prefs = Runtime.Preferences;
        var own = new SideChoice(prefs.GetInt(PrefKeys.PlayerFlag), prefs.GetInt(PrefKeys.PlayerFormation));
        SessionStatus.Sessions?.Join(Runtime, address, code, own.IsValid ? own : new SideChoice(FreeTeam, 0));
    }

    private void ShowFound()
    {
        var found = SessionStatus.Found;
        if (ReferenceEquals(found, _shownFound))
        {
            return;
        }

        _shownFound = found;
        noneFound?.SetActive(found.Count == 0);
        var rightToLeft = pubR.language_option != 0;
        for (var i = 0; i < FoundSlots; i++)
        {
            var button = foundButtons[i];
            button?.SetActive(i < found.Count);
            if (i < found.Count)
            {
                var at = FoundPlace(i, Math.Min(found.Count, FoundSlots), rightToLeft);
                button?.Transform.LocalPosition = new Vector3(at.X, at.Y, button.Transform.LocalPosition.Z);
                foundLabels[i]?.Text = string.Create(CultureInfo.InvariantCulture, $"{found[i].Address}:{found[i].Port}   {found[i].Code}");
            }
        }
    }

    /// <summary>
    /// Where found match <paramref name="index"/> of <paramref name="count"/> stands: in rows of two under the heading, in
    /// reading order (from the right in Arabic); a row with one match holds it in the middle.
    /// </summary>
    public static Vector2 FoundPlace(int index, int count, bool rightToLeft)
    {
        var row = index / 2;
        var alone = (row * 2) + 1 >= count;
        var x = alone ? 0f : (index % 2 == 0 ? -FoundColumnX : FoundColumnX) * (rightToLeft ? -1f : 1f);
        return new Vector2(x, FoundTopY - (row * FoundRowGap));
    }

    private void ShowNotice()
    {
        if (_shownNotice == SessionStatus.Notice)
        {
            return;
        }

        _shownNotice = SessionStatus.Notice;
        var (english, arabic) = OnlineTexts.Of(_shownNotice, SessionStatus.OtherVersion);
        noticeEnglish?.Text = english;
        noticeArabic?.Text = arabic;
    }
}
