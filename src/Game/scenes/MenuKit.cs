using TableFlick.Game.Adverts;
using TableFlick.Game.Content;
using TableFlick.Game.Frontend;
using TableFlick.Game.Match;

namespace TableFlick.Game.Scenes;

/// <summary>
/// The common parts of a menu screen: the camera, the backdrop, the advert service, buttons with a collider and a caption in
/// each language, and the lists of English and Arabic text objects that the screen's controller switches.
/// </summary>
internal sealed class MenuKit(Runtime runtime)
{
    /// <summary>Half the picture's height in world units; at 16:9 the picture spans about ±18.7 across.</summary>
    public const float ViewHalfHeight = 10.5f;

    /// <summary>Buttons stand in front of the backdrop and the decorations.</summary>
    public const float ButtonDepth = -1f;

    private const float CaptionDepth = -0.05f;
    private const float ArtDepth = 0.01f;

    private readonly LanguageTexts _texts = new();

    public MenuArt Art { get; } = MenuArt.Shared;

    public SceneObject?[] English => _texts.EnglishObjects;

    public SceneObject?[] Arabic => _texts.ArabicObjects;

    /// <summary>
    /// 1 when a line reads from the left, −1 in Arabic: multiply an x by it to lay a row out from the right. The language
    /// only changes on the main menu, so a screen is laid out once for the language it opens in.
    /// </summary>
    public static float ReadingSide => pubR.language_option != 0 ? -1f : 1f;

    public Piece Make(string name, string tag = SceneObject.Untagged) => new(runtime.CreateObject(name, tag));

    /// <summary>Camera, backdrop and the advert service (the first one built is kept across loads; later copies remove themselves).</summary>
    public void Stage()
    {
        Make("Main Camera", Camera.MainTag).At(0f, 0f, -10f)
            .With(new Camera { Orthographic = true, OrthographicSize = ViewHalfHeight, Background = Color.FromHex(0x07220F) });
        Make("backdrop").At(0f, 0f, 5f).Sized(ViewHalfHeight * 2f * 16f / 9f, ViewHalfHeight * 2f, 1f).Picture(Art.Backdrop);
        AdvertServiceObject.AddTo(runtime);
    }

    /// <summary>A button: the named object carries the collider (and takes the pulse); its picture and captions are children.</summary>
    public Piece Button(string name, float x, float y, float width, float height, Texture art, SceneObject? parent = null)
    {
        var button = Make(name, MenuFocus.ButtonTag);
        if (parent is not null)
        {
            button.Under(parent);
        }

        button.At(x, y, parent is null ? ButtonDepth : 0f).Box(new Vector3(width, height, 0.2f));
        Make($"{name}Art").Under(button).At(0f, 0f, ArtDepth).Sized(width, height, 1f).Picture(art);
        return button;
    }

    /// <summary>A button with its caption in both languages.</summary>
    public Piece Button(string name, float x, float y, float width, float height, Texture art, string english, string arabic, float size, SceneObject? parent = null)
    {
        var button = Button(name, x, y, width, height, art, parent);
        Captions(button, 0f, 0f, english, arabic, size);
        return button;
    }

    /// <summary>The same words in both languages at one spot under <paramref name="parent"/> (or in the world).</summary>
    public void Captions(SceneObject? parent, float x, float y, string english, string arabic, float size, Color? color = null)
    {
        var at = parent is null ? ButtonDepth : CaptionDepth;
        EnglishText(Place(Make($"{english}_eng"), parent).At(x, y, at).Label(english, size, color));
        ArabicText(Place(Make($"{english}_arab"), parent).At(x, y, at).Label(arabic, size, color));
    }

    /// <summary>Words that read the same whatever the language (a number, the name of a language).</summary>
    public Piece Caption(SceneObject parent, string text, float size) =>
        Make($"{parent.Name}_caption").Under(parent).At(0f, 0f, CaptionDepth).Label(text, size);

    public Piece EnglishText(Piece piece) => _texts.English(piece);

    public Piece ArabicText(Piece piece) => _texts.Arabic(piece);

    private static Piece Place(Piece piece, SceneObject? parent) => parent is null ? piece : piece.Under(parent);
}
