using TableFlick.Engine.Hosting;
using TableFlick.Engine.Scenes;
using TableFlick.Game.Adverts;
using TableFlick.Game.Match;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Flow;

/// <summary>A player's moves between screens, on a host with every game scene registered.</summary>
internal static class Journey
{
    public static void Open(this HeadlessHost host, string scene)
    {
        host.Load(scene);
        host.RunFrame();
    }

    /// <summary>Taps a button and waits for its screen's delayed action, which must land on <paramref name="next"/>.</summary>
    public static void Choose(this HeadlessHost host, string button, string next)
    {
        host.TapOn(button);
        host.RunSeconds(1.2);
        Assert.Equal(next, host.Runtime.Scenes.ActiveSceneName);
    }

    /// <summary>Waits for the full-window advert and taps its close button as soon as it shows.</summary>
    public static void CloseAdvert(this HeadlessHost host)
    {
        var screen = AdsManager.Instance!.Screen!;
        Assert.True(host.RunUntil(() => screen.IsCloseButtonShown, 10), "A full-window advert came up to be closed.");
        var (min, max) = screen.CloseButtonArea();
        host.TapAt((min + max) / 2f);
        host.RunFrame();
        Assert.Null(screen.Current);
    }

    /// <summary>Puts the score at <paramref name="p"/>–<paramref name="o"/> and lets the match clock run out a second later.</summary>
    public static void FinishMatch(this HeadlessHost host, int p, int o)
    {
        GlobalGameManager.playerGoals = p;
        GlobalGameManager.opponentGoals = o;
        GlobalGameManager.gameTimer = (float)host.Runtime.Clock.TimeSinceSceneLoad + 1f;
        Assert.True(host.RunUntil(() => GlobalGameManager.gameIsFinished, 3));
        host.RunSeconds(0.5);
        Assert.True(host.Runtime.Named("gameStatusPlane").ActiveInHierarchy);
    }

    /// <summary>
    /// Every English text hidden and every Arabic one shown, or the reverse; <paramref name="spared"/> Arabic texts may stay
    /// hidden in Arabic (the match's name of the side the mode does not play).
    /// </summary>
    public static void AssertShows(bool arabic, SceneObject?[] english, SceneObject?[] arabicTexts, int spared = 0)
    {
        Assert.NotEmpty(english);
        foreach (var text in english)
        {
            if (text is not null)
            {
                Assert.True(text.ActiveSelf != arabic, $"\"{text.Name}\" shown: {!arabic}.");
            }
        }

        var hidden = 0;
        foreach (var text in arabicTexts)
        {
            if (text is not null && text.ActiveSelf != arabic)
            {
                hidden++;
            }
        }

        Assert.True(hidden <= (arabic ? spared : 0), $"{hidden} Arabic texts shown: {!arabic}.");
    }
}
