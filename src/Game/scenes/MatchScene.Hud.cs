using TableFlick.Game.Content;
using TableFlick.Game.Frontend;
using TableFlick.Game.Match;

namespace TableFlick.Game.Scenes;

/// <summary>The head-up strip above the pitch: names, shot-clock bars, score, match clock and the pause button.</summary>
internal sealed partial class MatchScene
{
    private const float HudY = 12.4f;
    private const float HudDepth = -1f;
    private const float BarLength = 10f;
    private const float BarHeight = 0.6f;

    private Hud BuildHud()
    {
        var playerOneName = English(Make("playerOneName").At(-12f, HudY + 0.8f, HudDepth).Label("Player_1", 1f));
        var playerTwoName = English(Make("playerTwoName").At(12f, HudY + 0.8f, HudDepth).Label("CPU", 1f));
        Arabic(Make("playerOneName_arab").At(-12f, HudY + 0.8f, HudDepth).Label(MatchTexts.PlayerOneArabic, 1f));
        Arabic(Make("cpuName_arab").At(12f, HudY + 0.8f, HudDepth).Label(MatchTexts.CpuArabic, 1f));
        Arabic(Make("playerTwoName_arab").At(12f, HudY + 0.8f, HudDepth).Label(MatchTexts.PlayerTwoArabic, 1f));

        var playerOneBar = TimeBar("p1TimeBar", -12f, Art.PlayerOneBar);
        var playerTwoBar = TimeBar("p2TimeBar", 12f, Art.PlayerTwoBar);
        var shotClock = new ShotClockHud(SecondsLeft("p1SecondsText", -1f), SecondsLeft("p2SecondsText", 1f), TimeUp("p1TimeUp", -1f), TimeUp("p2TimeUp", 1f));

        var clock = Make("timeText").At(0f, HudY + 1.2f, HudDepth).Label("03 : 00", 1f);
        var playerOneGoals = Make("playerGoalsText").At(-2f, HudY - 0.3f, HudDepth).Label("0", 1.5f, Color.FromHex(0x9CD3FF));
        var playerTwoGoals = Make("opponentGoalsText").At(2f, HudY - 0.3f, HudDepth).Label("0", 1.5f, Color.FromHex(0xFFA8B4));
        Make("scoreDash").At(0f, HudY - 0.3f, HudDepth).Label("-", 1.5f);

        var pause = Button(ButtonNames.Pause, 21.5f, HudY, 1.8f, 1.8f, Art.PauseIcon).With<RoundButton>();
        pause.With(new PauseButtonFace { face = pause.Object.Transform.Children[0].SceneObject.GetComponent<Renderer>(), pauseIcon = Art.PauseIcon, playIcon = Art.PlayIcon });

        return new Hud(
            playerOneBar,
            playerTwoBar,
            Label(clock),
            Label(playerOneGoals),
            Label(playerTwoGoals),
            Label(playerOneName),
            Label(playerTwoName),
            shotClock,
            pause);
    }

    /// <summary>The seconds of a side's shot clock, just outside the end of its bar.</summary>
    private TextLabel SecondsLeft(string name, float side) =>
        Label(Make(name).At(side * (12f + (BarLength / 2f) + 0.9f), HudY - 0.4f, HudDepth).Label("15", 1f));

    /// <summary>"TIME!" in both languages, under a side's bar on the top wall; hidden until the side's clock runs out.</summary>
    private TextLabel[] TimeUp(string name, float side)
    {
        // In front of the wall's face (z −1.5), behind the panels.
        const float depth = -1.7f;
        var colour = Color.FromHex(0xFF4A3D);
        var english = English(Make($"{name}_eng").At(side * 12f, HudY - 1.9f, depth).Label(MatchTexts.TimeUp, 1.3f, colour));
        var arabic = Arabic(Make($"{name}_arab").At(side * 12f, HudY - 1.9f, depth).Label(MatchTexts.TimeUpArabic, 1.3f, colour));
        return [Label(english), Label(arabic)];
    }

    private static TextLabel Label(SceneObject labelled) => labelled.GetComponent<TextLabel>()!;

    /// <summary>
    /// A bar of full length at local scale (1, 1, 1): the frame around it carries the size, so the shot clock can scale
    /// the bar's x from 1 down to 0 and every refill puts back (1, 1, 1).
    /// </summary>
    private SceneObject TimeBar(string name, float x, Texture art)
    {
        var frame = Make($"{name}Frame").At(x, HudY - 0.4f, HudDepth + 0.05f).Sized(BarLength, BarHeight, 1f).Picture(Art.BarFrame);
        return Make(name).Under(frame).At(0f, 0f, -0.02f).Picture(art);
    }

    /// <summary>A button: a box collider at the button depth, its picture, and optionally a caption per language.</summary>
    private Piece Button(string name, float x, float y, float width, float height, Texture art, SceneObject? parent = null)
    {
        var button = Make(name, MenuFocus.ButtonTag);
        if (parent is not null)
        {
            button.Under(parent);
        }

        button.At(x, y, parent is null ? ButtonDepth : 0f).Box(new Vector3(width, height, 0.2f));
        Make($"{name}Art").Under(button).At(0f, 0f, 0.01f).Sized(width, height, 1f).Picture(art);
        return button;
    }

    /// <summary>A button's caption in both languages; <paramref name="room"/>, when given, is the widest either is drawn.</summary>
    private void Captions(SceneObject button, string english, string arabic, float room = 0f)
    {
        English(Make($"{button.Name}_eng").Under(button).At(0f, 0f, -0.02f).Label(english, 0.9f).FitWithin(room));
        Arabic(Make($"{button.Name}_arab").Under(button).At(0f, 0f, -0.02f).Label(arabic, 0.9f).FitWithin(room));
    }
}
