using TableFlick.Engine.Hosting;
using TableFlick.Engine.Rendering;
using TableFlick.Engine.Scenes;
using TableFlick.Game.Content;
using TableFlick.Game.Frontend;
using TableFlick.Game.Persistence;
using TableFlick.Game.Scenes;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Scenes;

/// <summary>No button caption mixes capitals and small letters in a word, so no button reads as a sentence beside its neighbours in capitals.</summary>
public sealed class ButtonCaptionTests
{
    // The bracket's start button shows the words the game's rules give it, as they are written; a language's name is
    // written as that language writes it.
    private static readonly string[] GivenWords =
        [TournamentTexts.Start, TournamentTexts.Continue, TournamentTexts.Exit, TournamentTexts.Finish, TournamentTexts.OhNo, FrontendTexts.SwitchToEnglish];

    [Theory]
    [InlineData(SceneNames.Menu)]
    [InlineData(SceneNames.Config)]
    [InlineData(SceneNames.Game)]
    [InlineData(SceneNames.Tournament)]
    [InlineData(SceneNames.Shop)]
    [InlineData(SceneNames.ShopTeam)]
    [InlineData(SceneNames.ShopFormation)]
    [InlineData(SceneNames.BuyCoinPack)]
    [InlineData(SceneNames.Settings)]
    [InlineData(SceneNames.ReplayList)]
    [InlineData(SceneNames.Online)]
    [InlineData(SceneNames.OnlineHost)]
    [InlineData(SceneNames.OnlineJoin)]
    public void Button_captions_write_no_word_in_mixed_case(string scene)
    {
        using var host = new HeadlessHost();
        GameScenes.Register(host.Runtime.Scenes);
        host.Load(scene);

        var captions = 0;
        foreach (var button in host.Runtime.Objects)
        {
            if (button.Tag != MenuFocus.ButtonTag)
            {
                continue;
            }

            foreach (var label in Labels(button))
            {
                var text = label.Text;
                if (text.Split(' ').Any(IsMixedCase) && !GivenWords.Contains(text))
                {
                    Assert.Fail($"\"{button.Name}\" reads \"{text}\".");
                }

                captions++;
            }
        }

        Assert.True(captions > 0, "No captions were looked at.");
        GameState.Reset();
    }

    private static IEnumerable<TextLabel> Labels(SceneObject root)
    {
        foreach (var child in root.Transform.Children)
        {
            if (child.SceneObject.GetComponent<TextLabel>() is { } label)
            {
                yield return label;
            }

            foreach (var below in Labels(child.SceneObject))
            {
                yield return below;
            }
        }
    }

    // "Resume" is; "PLAY", "vs" and Arabic words are not.
    private static bool IsMixedCase(string word) => word.Any(char.IsUpper) && word.Any(char.IsLower);
}
