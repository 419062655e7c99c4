/*
 * Builds a screen that sells nothing: captions in both languages, a beating coin picture and a
 * back button. The kit makes the objects and gathers their texts, and the controller receives them
 * at the end.
 */
using TableFlick.Game.Content;
using TableFlick.Game.Frontend;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;

namespace TableFlick.Game.Scenes;

/// <summary>The coin-pack screen: a title, a note that packs are not sold in this version, and the way back.</summary>
internal static class CoinPackScene
{
    public const string Name = SceneNames.BuyCoinPack;

    public static void Build(Runtime runtime)
    {
        var kit = new MenuKit(runtime);
        kit.Stage();
        // Made before the captions exist, so its text fields are filled in only at the end of the
        // method.
        var controller = new CoinPackController { tapSfx = GameContent.Shared.Sounds.Clicks[0] };
        kit.Make("CoinPackController").With(controller).With<AudioSource>().With<pubR>();

        kit.Captions(null, 0f, 6.5f, FrontendTexts.CoinPacks, FrontendTexts.CoinPacksArabic, 2.2f, Color.FromHex(0xFFD23F));
        kit.Make("coin").At(0f, 1.8f, -0.5f).Sized(3.2f, 3.2f, 1f).Picture(kit.Art.Coin).With<HeartBeatAnimationEffect>();
        kit.Captions(null, 0f, -1.6f, FrontendTexts.CoinPacksNotSold, FrontendTexts.CoinPacksNotSoldArabic, 1.1f);
        kit.Captions(null, 0f, -3.3f, FrontendTexts.EarnCoins, FrontendTexts.EarnCoinsArabic, 0.8f, Color.FromHex(0xCFE8D4));
        kit.Button(ButtonNames.Back, 0f, -7.4f, 6f, 2.2f, kit.Art.QuietButton, FrontendTexts.Back, FrontendTexts.BackArabic, 1.1f);

        // Read after the last caption and button, so their texts are among those the controller
        // switches by language.
        controller.eng_text = kit.English;
        controller.arab_text = kit.Arabic;
    }
}
