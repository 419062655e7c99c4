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
    [InlineData(SceneNames.Menu, "Status_1")]
    [InlineData(SceneNames.Menu, "Status_2")]
    [InlineData(SceneNames.Shop, "coinPlaque")]
    [InlineData(SceneNames.ShopTeam, "coinPlaque")]
    [InlineData(SceneNames.ShopFormation, "coinPlaque")]
    public void A_plaque_keeps_its_number_between_its_icon_and_its_edge(string scene, string plaque)
    {
        using var menu = MenuHost.Open(scene);
        var number = menu.Named($"{plaque}Value");
        var icon = menu.Named($"{plaque}Icon");
        var art = menu.Named($"{plaque}Art");

        var half = number.GetComponent<Engine.Rendering.TextLabel>()!.MaxWidth / 2f;
        Assert.True(half > 0f, "The number may grow without limit.");
        Assert.True(number.Transform.Position.X - half > icon.Transform.Position.X + (icon.Transform.LossyScale.X / 2f), "The number can run over the icon.");
        Assert.True(number.Transform.Position.X + half < art.Transform.Position.X + (art.Transform.LossyScale.X / 2f), "The number can run off the plaque.");
    }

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
