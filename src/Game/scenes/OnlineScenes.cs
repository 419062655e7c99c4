/*
 * Builds the three online screens in code and hands their builders to the scene manager by name. A
 * builder creates a controller, calls Stage for the camera, backdrop and controller object, lays
 * out captions and buttons, and stores in the controller the labels, fields and buttons it works
 * with. Finish comes last because it passes on the text lists that the captions fill as they are
 * made. Nothing is kept here between builds: the static fields are fixed colours, and a screen's
 * state lives in its controller and kit.
 */
using TableFlick.Game.Content;
using TableFlick.Game.Frontend;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;

namespace TableFlick.Game.Scenes;

/// <summary>The online screens: Host / Join / Back, the host's wait with its address and code, and the joiner's door.</summary>
internal static class OnlineScenes
{
    private const float TitleY = 8.6f;
    /// <summary>
    /// Shared by the found-match buttons and the width limit of their labels, so the two change
    /// together.
    /// </summary>
    private const float FoundWidth = 11f;
    private static readonly Color Gold = Color.FromHex(0xFFD23F);
    private static readonly Color Pale = Color.FromHex(0xCFE8D4);
    private static readonly Color Warning = Color.FromHex(0xFFB4A0);

    /// <summary>
    /// Only hands over the builders as delegates; no scene object is made by this call.
    /// </summary>
    public static void Register(SceneManager scenes)
    {
        scenes.Register(SceneNames.Online, BuildChoice);
        scenes.Register(SceneNames.OnlineHost, BuildHostWait);
        scenes.Register(SceneNames.OnlineJoin, BuildJoin);
    }

    /// <summary>
    /// The controller is attached here while its labels and buttons are still unset, and the caller
    /// fills them in afterwards. Code in a controller that runs on being attached can't count on
    /// them.
    /// </summary>
    private static MenuKit Stage(Runtime runtime, MenuScreen controller, string name)
    {
        var kit = new MenuKit(runtime);
        kit.Stage();
        controller.tapSfx = GameContent.Shared.Sounds.Clicks[0];
        kit.Make(name).With(controller).With<AudioSource>().With<pubR>();
        return kit;
    }

    /// <summary>
    /// Call it after the last caption or notice: the lists are read at this moment, and a text
    /// added later may be missing from what the controller switches.
    /// </summary>
    private static void Finish(MenuKit kit, MenuScreen controller)
    {
        controller.eng_text = kit.English;
        controller.arab_text = kit.Arabic;
    }

    private static void BuildChoice(Runtime runtime)
    {
        var controller = new OnlineController();
        var kit = Stage(runtime, controller, "OnlineController");
        kit.Captions(null, 0f, TitleY, OnlineTexts.PlayOnline, OnlineTexts.PlayOnlineArabic, 1.8f, Gold);
        kit.Button(ButtonNames.Host, 0f, 3.2f, 12f, 2.5f, kit.Art.AccentButton, OnlineTexts.Host, OnlineTexts.HostArabic, 1.2f);
        kit.Captions(null, 0f, 1.2f, OnlineTexts.HostHint, OnlineTexts.HostHintArabic, 0.7f, Pale);
        kit.Button(ButtonNames.Join, 0f, -2.4f, 12f, 2.5f, kit.Art.Button, OnlineTexts.Join, OnlineTexts.JoinArabic, 1.2f);
        kit.Captions(null, 0f, -4.4f, OnlineTexts.JoinHint, OnlineTexts.JoinHintArabic, 0.7f, Pale);
        Back(kit);
        Finish(kit, controller);
    }

    private static void BuildHostWait(Runtime runtime)
    {
        var controller = new OnlineHostController();
        var kit = Stage(runtime, controller, "OnlineHostController");
        kit.Captions(null, 0f, TitleY, OnlineTexts.Waiting, OnlineTexts.WaitingArabic, 1.6f, Gold);
        kit.Captions(null, 0f, 5.4f, OnlineTexts.GiveFriend, OnlineTexts.GiveFriendArabic, 0.9f, Pale);
        // Depth 2 puts the card behind the texts at −1 and in front of the backdrop at 5. It spans
        // y −3.6 to 4.8, so the address and code lie on it and the notice at −5.6 falls below.
        kit.Make("hostCard").At(0f, 0.6f, 2f).Sized(26f, 8.4f, 1f).Picture(kit.Art.Card);
        kit.Captions(null, 0f, 3.3f, OnlineTexts.Address, OnlineTexts.AddressArabic, 0.7f, Pale);
        // An address reads the same in both languages, so this label stays out of the language
        // lists; the code's label below does too.
        controller.addressLabel = kit.Make("hostAddress").At(0f, 2f, MenuKit.ButtonDepth).Label("", 1f).Object.GetComponent<TextLabel>();
        kit.Captions(null, 0f, 0f, OnlineTexts.Code, OnlineTexts.CodeArabic, 0.7f, Pale);
        controller.codeLabel = kit.Make("hostCode").At(0f, -1.8f, MenuKit.ButtonDepth).Label("", 2.6f, Gold).Object.GetComponent<TextLabel>();
        (controller.noticeEnglish, controller.noticeArabic) = Notice(kit, -5.6f);
        Back(kit);
        Finish(kit, controller);
    }

    private static void BuildJoin(Runtime runtime)
    {
        var controller = new OnlineJoinController();
        var kit = Stage(runtime, controller, "OnlineJoinController");
        kit.Captions(null, 0f, TitleY, OnlineTexts.JoinMatch, OnlineTexts.JoinMatchArabic, 1.6f, Gold);

        // In Arabic the form reads from the right: the boxes' names on the right, JOIN on the left.
        var side = MenuKit.ReadingSide;
        controller.addressField = Field(kit, side, ButtonNames.AddressField, 5.4f, OnlineTexts.Address, OnlineTexts.AddressArabic, "0123456789.:-abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ", upperCase: false, 40);
        controller.codeField = Field(kit, side, ButtonNames.CodeField, 2.4f, OnlineTexts.Code, OnlineTexts.CodeArabic, "ABCDEFGHJKLMNPQRSTUVWXYZ0123456789", upperCase: true, 8);
        kit.Captions(null, 0f, 0.6f, OnlineTexts.FieldHint, OnlineTexts.FieldHintArabic, 0.55f, Pale);
        // Height 3.9 is midway between the boxes at 5.4 and 2.4. In English the button spans x 8.7
        // to 13.7, clear of the boxes, which end at 7.5; in Arabic this is mirrored.
        controller.joinButton = kit.Button(ButtonNames.Join, side * 11.2f, 3.9f, 5f, 2.2f, kit.Art.AccentButton, OnlineTexts.Join, OnlineTexts.JoinArabic, 1f);

        kit.Captions(null, 0f, -1f, OnlineTexts.OnYourNetwork, OnlineTexts.OnYourNetworkArabic, 0.75f, Pale);
        // An empty parent for both languages' captions, so the controller can show or hide the
        // message through one object without touching the language switch.
        controller.noneFound = kit.Make("noneFound").At(0f, -2.6f, MenuKit.ButtonDepth);
        kit.Captions(controller.noneFound, 0f, 0f, OnlineTexts.NoneFound, OnlineTexts.NoneFoundArabic, 0.65f, Pale);
        // The slots are made once, hidden and all at the same spot. The controller's two arrays
        // need room for FoundSlots entries.
        for (var i = 0; i < OnlineJoinController.FoundSlots; i++)
        {
            // The controller puts each shown match in its place, by how many there are.
            var slot = kit.Button($"found-{i}", 0f, OnlineJoinController.FoundTopY, FoundWidth, 1.8f, kit.Art.Button).Hidden();
            controller.foundButtons[i] = slot;

            // A long address with its code would run past the button's ends at full size.
            controller.foundLabels[i] = kit.Caption(slot, "", 0.75f).FitWithin(FoundWidth - 1f).Object.GetComponent<TextLabel>();
        }

        // Shares the bottom row with BACK at the opposite end; both reach 17.5 from the centre,
        // inside the picture's 18.7.
        kit.Button(ButtonNames.Search, side * 14.6f, -8.8f, 5.8f, 2f, kit.Art.QuietButton, OnlineTexts.Search, OnlineTexts.SearchArabic, 1f);
        (controller.noticeEnglish, controller.noticeArabic) = Notice(kit, -7f);
        Back(kit);
        Finish(kit, controller);
    }

    /// <summary>BACK in the bottom corner a line starts from: the left, in Arabic the right.</summary>
    private static void Back(MenuKit kit) =>
        kit.Button(ButtonNames.Back, MenuKit.ReadingSide * -15f, -8.8f, 5f, 2f, kit.Art.QuietButton, FrontendTexts.Back, FrontendTexts.BackArabic, 1f);

    /// <summary>A box to type into: its caption before it (<paramref name="side"/> −1 reads from the right), the box (a collider that takes the focus ring) with its text.</summary>
    private static TextField Field(MenuKit kit, float side, string name, float y, string english, string arabic, string allowed, bool upperCase, int maxLength)
    {
        kit.Captions(null, side * -11.5f, y, english, arabic, 0.8f, Pale);
        // The box stays unscaled and its picture is a scaled child, so the text under the box
        // isn't stretched.
        var box = kit.Make(name, MenuFocus.ButtonTag).At(0f, y, MenuKit.ButtonDepth).Box(new Vector3(15f, 2f, 0.2f));
        kit.Make($"{name}Back").Under(box).At(0f, 0f, 0.02f).Sized(15f, 2f, 1f).Picture(null, color: Color.FromHex(0x0B2914));
        var text = kit.Make($"{name}Text").Under(box).At(0f, 0f, -0.05f).Label("", 1.1f);
        var field = new TextField { label = text.Object.GetComponent<TextLabel>(), allowed = allowed, upperCase = upperCase, maxLength = maxLength };
        // The field sits on the object with the collider and button tag, while the label it writes
        // to is a child.
        box.With(field);
        return field;
    }

    /// <summary>The line that says what the session heard: one label per language, filled by the controller.</summary>
    private static (TextLabel English, TextLabel Arabic) Notice(MenuKit kit, float y)
    {
        // Both labels join the language lists, so the controller has to fill the two alike for the
        // words to be right in either language.
        var english = kit.EnglishText(kit.Make("notice_eng").At(0f, y, MenuKit.ButtonDepth).Label("", 0.8f, Warning));
        var arabic = kit.ArabicText(kit.Make("notice_arab").At(0f, y, MenuKit.ButtonDepth).Label("", 0.8f, Warning));
        return (english.Object.GetComponent<TextLabel>()!, arabic.Object.GetComponent<TextLabel>()!);
    }
}
