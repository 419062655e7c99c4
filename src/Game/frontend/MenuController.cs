/*
 * Resets the state that earlier scenes may have left, shows the stored totals, and turns each
 * tapped button into a scene change, a language switch or quitting. dispatch is an iterator: it
 * gives feedback at once, waits, then acts. The ways to play also store their mode through Choose
 * before that wait, because the set-up screen reads it when created. The language buttons replace
 * each other in place, and the keyboard focus is handed over with them.
 */
using System.Globalization;
using TableFlick.Game.Adverts;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;
using TableFlick.Game.Remote;

namespace TableFlick.Game.Frontend;

/// <summary>The main menu: wins and coins, the three ways to play, the shop, the coin packs, the language and quitting.</summary>
public sealed class MenuController : MenuScreen
{
    /// <summary>
    /// Seconds between a tap's feedback and its effect, for every button handled in dispatch.
    /// </summary>
    private const float ActionDelay = 1f;

    public SceneObject? playerWins;
    public SceneObject? playerMoney;
    /// <summary>
    /// The button shown while the menu is in English; tapping it switches to Arabic and puts
    /// lang_opt_arb in its place.
    /// </summary>
    public SceneObject? lang_opt_eng;
    public SceneObject? lang_opt_arb;

    /// <summary>Laid out for English, mirrored while the menu is shown in Arabic: the wins and coins plaques with their captions.</summary>
    public SceneObject?[] readsFromRight = [];

    /// <summary>
    /// Null until language() first runs, then kept for as long as the screen exists.
    /// </summary>
    private ReadingMirror? _mirror;

    public MenuController()
        : base(9f)
    {
    }

    /// <summary>Entry points for events bound in the scene: adverts on request.</summary>
    public void Removeads() => AdsManager.Instance?.ShowInterstitail();

    public void Showinter() => AdsManager.Instance?.ShowInterstitail();

    public void Secbanner() => AdsManager.Instance?.ShowSecondaryBanner();

    public void SecInterstitial() => AdsManager.Instance?.ShowSecondaryInterstitial();

    protected override void OnCreate()
    {
        // The menu sets normal speed itself instead of relying on the scale the last scene used.
        Runtime.Clock.TimeScale = 1f;
        // The choice is static and outlives a scene. Left at Host or Join, it would make
        // ConfigController treat the next local game as online.
        OnlineIntent.Choice = OnlineRoleChoice.None;
        Runtime.Clock.FixedDeltaTime = Clock.DefaultFixedDeltaTime;
        ShowCount(playerWins, PrefKeys.PlayerWins);
        ShowCount(playerMoney, PrefKeys.PlayerMoney);
    }

    protected override void OnStart()
    {
        AdsManager.Instance?.showBanner();
        Runtime.Display.SleepTimeout = DisplaySettings.NeverSleep;
    }

    /// <summary>The language's texts, and the plaques on the side the language reads from first.</summary>
    public override void language()
    {
        base.language();
        // Built here rather than in the constructor, where readsFromRight still holds its empty
        // default. Later calls reuse the same mirror, so replacing the array afterwards has no
        // effect.
        _mirror ??= new ReadingMirror(readsFromRight);
        _mirror.Show(pubR.language_option != 0);
    }

    protected override IEnumerator<Wait> dispatch(SceneObject tapped)
    {
        switch (tapped.Name)
        {
            case ButtonNames.OnePlayer:
                // One player and the tournament share game mode 0 and differ only in the
                // tournament flag; two players is mode 1 with the flag at 0.
                Choose(tapped, gameMode: 0, isTournament: 0);
                yield return Wait.ForSeconds(ActionDelay);
                Runtime.Log.Info("single player1");
                Runtime.Scenes.Load(SceneNames.Config);
                break;
            case ButtonNames.TwoPlayers:
                Choose(tapped, gameMode: 1, isTournament: 0);
                yield return Wait.ForSeconds(ActionDelay);
                Runtime.Log.Info("single player2");
                Runtime.Scenes.Load(SceneNames.Config);
                break;
            case ButtonNames.Tournament:
                Choose(tapped, gameMode: 0, isTournament: 1);
                yield return Wait.ForSeconds(ActionDelay);
                Runtime.Scenes.Load(SceneNames.Config);
                break;
            case ButtonNames.Shop:
                Feedback(tapped);
                yield return Wait.ForSeconds(ActionDelay);
                Runtime.Scenes.Load(SceneNames.Shop);
                break;
            // The coins plaque is a second way to the same screen as the buy button.
            case ButtonNames.BuyCoins:
            case ButtonNames.CoinsPlaque:
                Feedback(tapped);
                yield return Wait.ForSeconds(ActionDelay);
                Runtime.Scenes.Load(SceneNames.BuyCoinPack);
                break;
            case ButtonNames.Online:
                Feedback(tapped);
                yield return Wait.ForSeconds(ActionDelay);
                Runtime.Scenes.Load(SceneNames.Online);
                break;
            case ButtonNames.Settings:
                Feedback(tapped);
                yield return Wait.ForSeconds(ActionDelay);
                Runtime.Scenes.Load(SceneNames.Settings);
                break;
            case ButtonNames.Replays:
                Feedback(tapped);
                yield return Wait.ForSeconds(ActionDelay);
                Runtime.Scenes.Load(SceneNames.ReplayList);
                break;
            case ButtonNames.Quit:
                Feedback(tapped);
                yield return Wait.ForSeconds(ActionDelay);
                AdsManager.Instance?.ShowInterstitail();
                Runtime.Scenes.Quit();
                break;
            case ButtonNames.ToArabic:
                Feedback(tapped);
                yield return Wait.ForSeconds(ActionDelay);
                // The switch waits until after the delay, so the tapped button stays visible for
                // its pulse.
                FlipLanguage();
                lang_opt_eng?.SetActive(false);
                lang_opt_arb?.SetActive(true);
                // If the ring was on the button just hidden, it moves to its replacement. Without
                // this, MenuFocus.ReadKeys would find the focused button inactive and drop the
                // focus.
                Focus.Hand(lang_opt_eng, lang_opt_arb);
                break;
            case ButtonNames.ToEnglish:
                Feedback(tapped);
                yield return Wait.ForSeconds(ActionDelay);
                FlipLanguage();
                lang_opt_eng?.SetActive(true);
                lang_opt_arb?.SetActive(false);
                Focus.Hand(lang_opt_arb, lang_opt_eng);
                break;
        }
    }

    /// <summary>
    /// A toggle, not a setter: 0 becomes 1 and anything else becomes 0. It gives the language a
    /// button stands for only while the visible button matches the current one.
    /// </summary>
    private static void FlipLanguage() => pubR.language_option = pubR.language_option == 0 ? 1 : 0;

    private void ShowCount(SceneObject? label, string key)
    {
        var text = label?.GetComponent<TextLabel>();
        if (text is not null)
        {
            // The invariant culture keeps the number's text the same whatever the system's
            // regional settings.
            text.Text = StoredTotals.Read(Runtime.Preferences, key).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>A way to play: click, the mode stored at once, then the pulse. The tournament also asks for an interstitial first.</summary>
    private void Choose(SceneObject button, int gameMode, int isTournament)
    {
        playSfx(tapSfx);
        // Both values are written on every choice, so a tournament flag from an earlier visit
        // cannot carry over into a single game.
        Runtime.Preferences.WriteBatch(writes =>
        {
            writes.SetInt(PrefKeys.GameMode, gameMode);
            writes.SetInt(PrefKeys.IsTournament, isTournament);
        });
        if (isTournament == 1)
        {
            Runtime.Log.Info("single player3");
            AdsManager.Instance?.ShowInterstitail();
        }

        pulse(button);
    }

    private void Feedback(SceneObject button)
    {
        playSfx(tapSfx);
        pulse(button);
    }
}
