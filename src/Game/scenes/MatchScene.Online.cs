using TableFlick.Game.Adverts;
using TableFlick.Game.Content;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;
using TableFlick.Game.Remote;

namespace TableFlick.Game.Scenes;

/// <summary>
/// The joiner's match: the stage that shows snapshots, the pause overlay (resume, menu) and the session's message.
/// Nothing here simulates; the <see cref="JoinerView"/> feeds the stage and sends this player's flicks.
/// </summary>
internal sealed partial class MatchScene
{
    public const string OnlineName = SceneNames.OnlineMatch;

    public static void BuildOnline(Runtime runtime)
    {
        var stage = BuildStage(runtime, Vector3.Zero, shown: true, live: true);
        var scene = new MatchScene(runtime);
        var pause = scene.Make("onlinePausePlane").At(0f, 0f, ButtonDepth);
        scene.Shade("onlinePauseShade", pause);
        scene.Make("onlinePauseBackground").Under(pause).At(0f, 0f, 0.1f).Sized(20f, 13f, 1f).Picture(scene.Art.Panel);
        scene.English(scene.Make("onlinePauseTitle_eng").Under(pause).At(0f, 4f, -0.02f).Label(MatchTexts.Paused, 2f));
        scene.Arabic(scene.Make("onlinePauseTitle_arab").Under(pause).At(0f, 4f, -0.02f).Label(MatchTexts.PausedArabic, 2f));
        scene.Captions(scene.Button(ButtonNames.Resume, 0f, 0.5f, ButtonWidth, ButtonHeight, scene.Art.Button, pause), MatchTexts.Resume, MatchTexts.ResumeArabic);
        scene.Captions(scene.Button(ButtonNames.Menu, 0f, -2.7f, ButtonWidth, ButtonHeight, scene.Art.Button, pause), MatchTexts.Menu, MatchTexts.MenuArabic);
        var result = scene.BuildOnlineResult();
        scene.BuildSessionNotice();
        stage.eng_text = [.. stage.eng_text, .. scene._texts.EnglishObjects];
        stage.arab_text = [.. stage.arab_text, .. scene._texts.ArabicObjects];
        AdvertServiceObject.AddTo(runtime);
        scene.Make("JoinerView").With(new JoinerView { stage = stage, pausePanel = pause, pauseButton = StagePauseButton(stage.SceneObject), resultPanel = result.Panel, resultDetails = result.Details });
    }

    /// <summary>
    /// The joiner's result panel: the stage shows the host's banner over it; the score and the coins of a win are this
    /// machine's, and Menu, centred, is the way out (there is no restart against a peer).
    /// </summary>
    private (SceneObject Panel, ResultDetails Details) BuildOnlineResult()
    {
        var result = Make("onlineResultPlane").At(0f, 0f, ButtonDepth).Hidden();
        Shade("onlineResultShade", result);
        var background = Make("onlineResultBackground").Under(result).At(0f, 0f, 0.1f).Sized(24f, 16f, 1f).Picture(Art.Panel);
        Captions(Button(ButtonNames.Menu, ResultButtonRow.MenuX(restartOffered: false), ResultButtonRow.Y, ButtonWidth, ButtonHeight, Art.Button, result), MatchTexts.Menu, MatchTexts.MenuArabic);
        var details = BuildResultDetails(result);
        details.background = background.Transform;
        return (result, details);
    }
}
