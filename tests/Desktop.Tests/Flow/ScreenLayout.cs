using System.Numerics;
using TableFlick.Desktop.Tests.Support;

namespace TableFlick.Desktop.Tests.Flow;

/// <summary>
/// Where the screens' buttons and discs appear in the 1280 × 720 picture, worked out from the scene builders' numbers
/// (orthographic camera at the origin looking along +z; half the picture's height in world units per screen).
/// </summary>
public static class ScreenLayout
{
    /// <summary>Half-heights of the menu screens' and the match's views.</summary>
    public const float MenuHalfHeight = 10.5f;
    public const float MatchHalfHeight = 14.25f;

    // Main menu.
    public static readonly Vector2 OnePlayerButton = new(0f, 3f);
    public static readonly Vector2 OnePlayerButtonSize = new(12f, 2.5f);
    public static readonly Vector2 LanguageButton = new(15.2f, -4.2f);

    /// <summary>The main menu's buttons that carry a caption in each language: centre and size in world units.</summary>
    public static readonly (string Name, Vector2 Centre, Vector2 Size)[] CaptionedMenuButtons =
    [
        ("gameMode_1", OnePlayerButton, OnePlayerButtonSize),
        ("gameMode_2", new(0f, -0.1f), new(12f, 2.5f)),
        ("gameMode_3", new(0f, -3.2f), new(12f, 2.5f)),
        ("Btn-01", new(-10f, -7.6f), new(8f, 2.2f)),
        ("Btn-02", new(0f, -7.6f), new(8f, 2.2f)),
        ("Btn-03", new(10f, -7.6f), new(8f, 2.2f)),
    ];

    public static readonly Vector2 TwoPlayersButton = new(0f, -0.1f);
    public static readonly Vector2 TournamentButton = new(0f, -3.2f);
    public static readonly Vector2 QuitButton = new(10f, -7.6f);
    public static readonly Vector2 SettingsButton = new(13.5f, 0.44f);

    // Tournament bracket.
    public static readonly Vector2 BracketStartButton = new(12.6f, 0.4f);

    // Match: the result panel's buttons.
    public static readonly Vector2 ResultMenuButton = new(5f, -1f);
    public static readonly Vector2 ResultContinueButton = new(0f, -4.5f);

    // Match set-up.
    public static readonly Vector2 PlayButton = new(14.6f, -8.8f);

    // Match: side 1's fourth disc in the first formation.
    public static readonly Vector2 SideOneFourthDisc = new(-4.5f, 1.25f);
    public const float DiscDiameter = 1.5f;

    // Side 2's fifth disc, mirrored across the halfway line: off the line side 1's fourth disc shoots along.
    public static readonly Vector2 SideTwoFifthDisc = new(4.5f, -2.75f);

    public static Vector2 Menu(Vector2 world) => PictureOf(world, MenuHalfHeight);

    public static Vector2 Match(Vector2 world) => PictureOf(world, MatchHalfHeight);

    public static Vector2 PictureOf(Vector2 world, float halfHeight)
    {
        var pixelsPerUnit = DemoGeometry.PictureHeight / (2f * halfHeight);
        return new((DemoGeometry.PictureWidth / 2f) + (world.X * pixelsPerUnit), (DemoGeometry.PictureHeight / 2f) - (world.Y * pixelsPerUnit));
    }

    public static float PixelsOf(float worldLength, float halfHeight) => worldLength * DemoGeometry.PictureHeight / (2f * halfHeight);

    /// <summary>The full-window advert's close button: a square 9 % of the picture's height, 2.5 % in from the top right.</summary>
    public static Vector2 AdvertCloseButton
    {
        get
        {
            const float size = 0.09f * DemoGeometry.PictureHeight;
            const float margin = 0.025f * DemoGeometry.PictureHeight;
            return new(DemoGeometry.PictureWidth - margin - (size / 2f), margin + (size / 2f));
        }
    }
}
