using System.Numerics;
using TableFlick.Engine.Physics;
using TableFlick.Engine.Storage;
using TableFlick.Game.Persistence;

namespace TableFlick.Game.Tests.Frontend;

/// <summary>What a player can tap must be on the picture: every active button lies wholly inside the 16:9 view.</summary>
public sealed class MenuLayoutTests
{
    public static TheoryData<string, int> Screens => new()
    {
        { SceneNames.Menu, 0 },
        { SceneNames.Config, 0 },
        { SceneNames.Config, 1 },
        { SceneNames.BuyCoinPack, 0 },
        { SceneNames.Tournament, 0 },
        { SceneNames.Shop, 0 },
        { SceneNames.ShopTeam, 0 },
        { SceneNames.ShopFormation, 0 },
        { SceneNames.Settings, 0 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_button_is_wholly_on_the_picture(string scene, int tournament)
    {
        using var menu = MenuHost.Open(scene, prefs => Tournament(prefs, tournament));
        var width = menu.Runtime.Screen.Width;
        var height = menu.Runtime.Screen.Height;

        foreach (var button in menu.Runtime.Objects)
        {
            var box = button.GetComponent<BoxCollider>();
            if (box is null || !box.Enabled || !button.ActiveInHierarchy)
            {
                continue;
            }

            var half = box.Size * button.Transform.LossyScale / 2f;
            var centre = button.Transform.Position;
            var low = menu.Host.ScreenPointOf(centre - half);
            var high = menu.Host.ScreenPointOf(centre + half);
            var left = MathF.Min(low.X, high.X);
            var right = MathF.Max(low.X, high.X);
            var bottom = MathF.Min(low.Y, high.Y);
            var top = MathF.Max(low.Y, high.Y);
            Assert.True(left >= 0f && right <= width && bottom >= 0f && top <= height, $"\"{button.Name}\" spans x {left:0} to {right:0}, y {bottom:0} to {top:0}");
        }
    }

    private static void Tournament(IPreferenceStore prefs, int tournament)
    {
        if (tournament == 1)
        {
            prefs.SetInt(PrefKeys.IsTournament, 1);
        }
    }
}
