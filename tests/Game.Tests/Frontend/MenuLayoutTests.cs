/*
 * Opens the menu scenes in a test host and measures where their colliders and labels stand, so a
 * layout change that pushes a button off the screen or onto another fails here. The data tables
 * name a scene and a tournament flag. Tests that depend on the language set the shared static
 * first and then open the scene. Buttons turns live colliders into screen rectangles, which the
 * bounds and overlap tests compare. Dispose puts the language back after each case, because the
 * static outlives the test object.
 */
using System.Numerics;
using TableFlick.Engine.Physics;
using TableFlick.Engine.Storage;
using TableFlick.Engine.Scenes;
using TableFlick.Game.Frontend;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;

namespace TableFlick.Game.Tests.Frontend;

/// <summary>What a player can tap must be on the picture, in either language: every active button lies wholly inside the 16:9 view, clear of the others.</summary>
public sealed class MenuLayoutTests : IDisposable
{
    /// <summary>
    /// Config stands here twice, as its second row also seeds the tournament preference. A scene
    /// missing from this table is missed by the three tests that read Screens.
    /// </summary>
    private static readonly (string Scene, int Tournament)[] AllScreens =
    [
        (SceneNames.Menu, 0),
        (SceneNames.Config, 0),
        (SceneNames.Config, 1),
        (SceneNames.BuyCoinPack, 0),
        (SceneNames.Tournament, 0),
        (SceneNames.Shop, 0),
        (SceneNames.ShopTeam, 0),
        (SceneNames.ShopFormation, 0),
        (SceneNames.Settings, 0),
        (SceneNames.Online, 0),
        (SceneNames.OnlineHost, 0),
        (SceneNames.OnlineJoin, 0),
    ];

    /// <summary>Every screen in both languages: a screen that reads from the right in Arabic is laid out again.</summary>
    public static TheoryData<string, int, bool> Screens()
    {
        var data = new TheoryData<string, int, bool>();
        foreach (var (scene, tournament) in AllScreens)
        {
            data.Add(scene, tournament, false);
            data.Add(scene, tournament, true);
        }

        return data;
    }

    /// <summary>Buttons at the bottom corners, the plaques and the bracket: where English has them (−1 left, 1 right); Arabic mirrors them.</summary>
    public static TheoryData<string, int, string, int> Corners => new()
    {
        { SceneNames.Menu, 0, "Status_1", -1 },
        { SceneNames.Menu, 0, ButtonNames.CoinsPlaque, 1 },
        { SceneNames.Tournament, 0, "LevelATeam0", -1 },
        { SceneNames.Tournament, 0, "LevelDTeam0", 1 },
        { SceneNames.Tournament, 0, ButtonNames.BracketStart, 1 },
        { SceneNames.Tournament, 0, ButtonNames.BracketExit, 1 },
        { SceneNames.Config, 0, ButtonNames.Back, -1 },
        { SceneNames.Config, 0, ButtonNames.Start, 1 },
        { SceneNames.Online, 0, ButtonNames.Back, -1 },
        { SceneNames.OnlineHost, 0, ButtonNames.Back, -1 },
        { SceneNames.OnlineJoin, 0, ButtonNames.Back, -1 },
        { SceneNames.OnlineJoin, 0, ButtonNames.Search, 1 },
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

        // The label is taken as centred on its position, so it reaches half its greatest width to
        // each side: a MaxWidth of 3 at x 5 spans 3.5 to 6.5.
        var half = number.GetComponent<Engine.Rendering.TextLabel>()!.MaxWidth / 2f;
        // Zero has to be ruled out first: with a half of 0 the two checks below would test only
        // the label's centre.
        Assert.True(half > 0f, "The number may grow without limit.");
        Assert.True(number.Transform.Position.X - half > icon.Transform.Position.X + (icon.Transform.LossyScale.X / 2f), "The number can run over the icon.");
        Assert.True(number.Transform.Position.X + half < art.Transform.Position.X + (art.Transform.LossyScale.X / 2f), "The number can run off the plaque.");
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_button_is_wholly_on_the_picture(string scene, int tournament, bool arabic)
    {
        pubR.language_option = arabic ? 1 : 0;
        using var menu = MenuHost.Open(scene, prefs => Tournament(prefs, tournament));
        var width = menu.Runtime.Screen.Width;
        var height = menu.Runtime.Screen.Height;

        foreach (var (button, area) in Buttons(menu))
        {
            Assert.True(area.Left >= 0f && area.Right <= width && area.Bottom >= 0f && area.Top <= height, $"\"{button.Name}\" spans x {area.Left:0} to {area.Right:0}, y {area.Bottom:0} to {area.Top:0}");
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_button_covers_another(string scene, int tournament, bool arabic)
    {
        pubR.language_option = arabic ? 1 : 0;
        using var menu = MenuHost.Open(scene, prefs => Tournament(prefs, tournament));

        var buttons = Buttons(menu);
        for (var i = 0; i < buttons.Count; i++)
        {
            for (var j = i + 1; j < buttons.Count; j++)
            {
                var (a, b) = (buttons[i].Area, buttons[j].Area);
                // Rectangles overlap only if they do so on both axes. The comparisons are strict,
                // so a shared edge is allowed: spans 0 to 100 and 100 to 200 stop at b.Left <
                // a.Right, as 100 < 100 is false.
                var overlap = a.Left < b.Right && b.Left < a.Right && a.Bottom < b.Top && b.Bottom < a.Top;
                Assert.False(overlap, $"\"{buttons[i].Button.Name}\" and \"{buttons[j].Button.Name}\" overlap");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Corners))]
    public void Corner_buttons_stand_where_english_has_them_and_mirrored_in_arabic(string scene, int tournament, string button, int englishSide)
    {
        foreach (var arabic in new[] { false, true })
        {
            pubR.language_option = arabic ? 1 : 0;
            using var menu = MenuHost.Open(scene, prefs => Tournament(prefs, tournament));
            // World x 0 is the mirror line, so -1 in English becomes 1 in Arabic. Sign gives 0 for
            // a button right on the line, which matches neither side and fails.
            var side = arabic ? -englishSide : englishSide;
            Assert.Equal(side, MathF.Sign(menu.Named(button).Transform.Position.X));
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_hover_glow_keeps_the_shape_of_the_button_under_it(string scene, int tournament, bool arabic)
    {
        pubR.language_option = arabic ? 1 : 0;
        using var menu = MenuHost.Open(scene, prefs => Tournament(prefs, tournament));

        foreach (var button in menu.Runtime.FindAllWithTag(MenuFocus.ButtonTag))
        {
            // The collider's size is local, so the scale of the object and its parents is
            // multiplied in first.
            var size = new Vector2(button.GetComponent<BoxCollider>()!.Size.X, button.GetComponent<BoxCollider>()!.Size.Y) * new Vector2(button.Transform.LossyScale.X, button.Transform.LossyScale.Y);
            var glow = MenuFocus.GlowFor(button, size);

            // Stretched much more one way than the other, the glow's round corners turn into bulges.
            var stretch = size.X / size.Y / ((float)glow.Width / glow.Height);
            // Stretch is the button's aspect ratio over the picture's, 1 when they match. A 6 by 1
            // button on a glow twice as wide as high gives 3 and fails; on one four times as wide
            // it gives 1.5 and passes.
            Assert.InRange(stretch, 0.5f, 2f);
        }
    }

    /// <summary>The active buttons (anything with a live collider) and the screen rectangles they take.</summary>
    private static List<(SceneObject Button, (float Left, float Right, float Bottom, float Top) Area)> Buttons(MenuHost menu)
    {
        var found = new List<(SceneObject, (float, float, float, float))>();
        foreach (var button in menu.Runtime.Objects)
        {
            var box = button.GetComponent<BoxCollider>();
            // The choice goes by collider and not by the button tag, so any object with a live box
            // is measured; an inactive parent takes it out.
            if (box is null || !box.Enabled || !button.ActiveInHierarchy)
            {
                continue;
            }

            // The rectangle is built around the object's position with no rotation taken in, so it
            // fits boxes that are centred and unturned.
            var half = box.Size * button.Transform.LossyScale / 2f;
            var centre = button.Transform.Position;
            var low = menu.Host.ScreenPointOf(centre - half);
            var high = menu.Host.ScreenPointOf(centre + half);
            // Min and Max order the two corners, so Left is at most Right and Bottom at most Top
            // whichever way the projection runs.
            found.Add((button, (MathF.Min(low.X, high.X), MathF.Max(low.X, high.X), MathF.Min(low.Y, high.Y), MathF.Max(low.Y, high.Y))));
        }

        return found;
    }

    public void Dispose() => pubR.language_option = 0;

    private static void Tournament(IPreferenceStore prefs, int tournament)
    {
        // A flag of 0 writes nothing, so the scene then meets a store without this key, not one
        // holding 0.
        if (tournament == 1)
        {
            prefs.SetInt(PrefKeys.IsTournament, 1);
        }
    }
}
