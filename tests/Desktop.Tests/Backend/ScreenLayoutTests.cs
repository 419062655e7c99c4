/*
 * Loads game scenes on a headless host and measures their labels, looking for captions wider than
 * their button, words that reach into the advert strip and session messages wider than their
 * panel. DrawnWidth gives the width in world units for all three checks, and InkOnScreen turns it
 * into a box in pixels for the strip. Each test gathers the offending texts and asserts at the
 * end, so one failure names them all.
 */
using System.Numerics;
using TableFlick.Engine.Desktop.Text;
using TableFlick.Engine.Diagnostics;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Physics;
using TableFlick.Engine.Rendering;
using TableFlick.Engine.Scenes;
using TableFlick.Game.Adverts;
using TableFlick.Game.Content;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;
using TableFlick.Game.Scenes;

namespace TableFlick.Desktop.Tests.Backend;

/// <summary>
/// Words on the screens, English and Arabic alike, measured with the fonts the window draws with: every caption fits inside
/// its button, and nothing written lies under the advert banner strip.
/// </summary>
public sealed class ScreenLayoutTests : IDisposable
{
    // Room for the button art's rounded rim on each side.
    private const float Rim = 0.15f;

    /// <summary>
    /// Text is rasterized at this pixel size and the advance divided by it again, so the size
    /// cancels out apart from rounding.
    /// </summary>
    private const int MeasureSize = 64;

    private readonly FontSet _fonts = new(null, new Log());
    private readonly TextRasterizer _rasterizer;

    public ScreenLayoutTests() => _rasterizer = new TextRasterizer(_fonts);

    [Theory]
    [InlineData(SceneNames.Menu)]
    [InlineData(SceneNames.Config)]
    [InlineData(SceneNames.Settings)]
    [InlineData(SceneNames.Tournament)]
    [InlineData(SceneNames.Shop)]
    [InlineData(SceneNames.ShopTeam)]
    [InlineData(SceneNames.ShopFormation)]
    [InlineData(SceneNames.BuyCoinPack)]
    [InlineData(SceneNames.ReplayList)]
    [InlineData(SceneNames.Online)]
    [InlineData(SceneNames.Game)]
    public void Button_captions_fit_inside_their_buttons(string scene)
    {
        using var host = new HeadlessHost();
        GameScenes.Register(host.Runtime.Scenes);
        host.Load(scene);
        host.RunFrames(2);

        var overflowing = new List<string>();
        foreach (var label in Labels(host.Runtime))
        {
            // Visibility is not asked about here, unlike in the strip test, so hidden labels among
            // the objects are measured too.
            if (string.IsNullOrEmpty(label.Text) || ButtonOf(label) is not { } button)
            {
                continue;
            }

            // A collider 2 wide at scale 1.5 covers 3 units, which leaves 2.7 between the rims.
            var room = (button.Size.X * button.Transform.LossyScale.X) - (2f * Rim);
            var width = DrawnWidth(label);
            if (width > room)
            {
                overflowing.Add($"\"{label.Text}\" on {button.SceneObject.Name}: {width:0.00} wide, room for {room:0.00}");
            }
        }

        Assert.True(overflowing.Count == 0, string.Join("\n", overflowing));
    }

    [Theory]
    [InlineData(SceneNames.Menu)]
    [InlineData(SceneNames.Config)]
    [InlineData(SceneNames.Settings)]
    [InlineData(SceneNames.Tournament)]
    [InlineData(SceneNames.Shop)]
    [InlineData(SceneNames.ShopTeam)]
    [InlineData(SceneNames.ShopFormation)]
    [InlineData(SceneNames.BuyCoinPack)]
    [InlineData(SceneNames.ReplayList)]
    [InlineData(SceneNames.Game)]
    public void Nothing_written_lies_under_the_banner_strip(string scene)
    {
        using var host = new HeadlessHost();
        GameScenes.Register(host.Runtime.Scenes);
        host.Load(scene);
        // Single throws unless the scene holds exactly one AdvertScreen, so a scene added to the
        // cases above must have one.
        var strip = host.Runtime.Objects.SelectMany(o => o.Components).OfType<AdvertScreen>().Single().BannerArea();

        var covered = new List<string>();
        try
        {
            foreach (var language in new[] { 0, 1 })
            {
                // Set before the frames run, so the scene's objects can act on the new language
                // before their labels are measured.
                pubR.language_option = language;
                host.RunFrames(2);
                foreach (var label in Labels(host.Runtime).Where(l => l.IsVisible && !string.IsNullOrEmpty(l.Text)))
                {
                    var (min, max) = InkOnScreen(host, label);
                    // The boxes overlap only if they do so on both axes; a label that just touches
                    // the strip's edge passes.
                    if (min.X < strip.Max.X && max.X > strip.Min.X && min.Y < strip.Max.Y && max.Y > strip.Min.Y)
                    {
                        covered.Add($"\"{label.Text}\" ({label.SceneObject.Name}) from {min} to {max}, the strip to {strip.Max}");
                    }
                }
            }
        }
        finally
        {
            // The option outlives the host, so it is put back even when the loop throws; otherwise
            // later tests would start in the other language.
            pubR.language_option = 0;
        }

        Assert.True(covered.Count == 0, string.Join("\n", covered));
    }

    [Fact]
    public void Every_online_session_message_fits_its_panel()
    {
        using var host = new HeadlessHost();
        GameScenes.Register(host.Runtime.Scenes);
        host.Load(SceneNames.Game);
        // The background's x scale alone is taken as its width, with no size factor as for a
        // button.
        var panel = host.Runtime.Objects.Single(o => o.Name == "sessionBackground").Transform.LossyScale.X - (2f * Rim);
        var labels = new[] { "sessionNotice_eng", "sessionNotice_arab" }.Select(name => host.Runtime.Objects.Single(o => o.Name == name).GetComponent<TextLabel>()!).ToArray();

        var overflowing = new List<string>();
        foreach (var notice in Enum.GetValues<TableFlick.Game.Remote.SessionNotice>())
        {
            var (english, arabic) = OnlineTexts.Of(notice, "0.9.0");
            foreach (var (label, text) in new[] { (labels[0], english), (labels[1], arabic) })
            {
                // The text goes into the scene's own label, so its font size, boldness, maximum
                // width and scale all count in the measurement.
                label.Text = text;
                if (DrawnWidth(label) > panel)
                {
                    overflowing.Add($"{notice}: \"{text}\" {DrawnWidth(label):0.00} wide, room for {panel:0.00}");
                }
            }
        }

        Assert.True(overflowing.Count == 0, string.Join("\n", overflowing));
    }

    public void Dispose()
    {
        // The rasterizer was built on the fonts, so it goes first.
        _rasterizer.Dispose();
        _fonts.Dispose();
    }

    /// <summary>The box a label's letters take on the screen: its drawn width, and the height of its capitals.</summary>
    private (Vector2 Min, Vector2 Max) InkOnScreen(HeadlessHost host, TextLabel label)
    {
        const float CapitalHeight = 0.75f;
        var camera = host.Runtime.MainCamera!;
        // The orthographic size is half the height of the view: a screen 720 high with size 5 has
        // 720 / 10 = 72 pixels per unit.
        var pixelsPerUnit = host.Runtime.Screen.Height / (2f * camera.OrthographicSize);
        var width = DrawnWidth(label) * pixelsPerUnit;
        var height = CapitalHeight * label.FontSize * label.Transform.LossyScale.Y * pixelsPerUnit;
        var centre = host.ScreenPointOf(label.Transform.Position);
        // The label's position is its anchor. Left-aligned text starts there, so its middle lies
        // half a width to the right; right-aligned text is the mirror of that.
        centre.X += label.Alignment switch
        {
            TextAlignment.Left => width / 2f,
            TextAlignment.Right => -width / 2f,
            _ => 0f,
        };
        var half = new Vector2(width, height) / 2f;
        return (centre - half, centre + half);
    }

    private static IEnumerable<TextLabel> Labels(Runtime runtime) =>
        runtime.Objects.SelectMany(o => o.Components).OfType<TextLabel>().ToList();

    /// <summary>The collider of the button a label is the caption of: the label stands at its parent's centre, and the parent takes taps.</summary>
    private static BoxCollider? ButtonOf(TextLabel label)
    {
        var transform = label.Transform;
        // Depth is ignored, so a caption may stand in front of its button; the 0.01 allows for
        // small offsets in x and y.
        if (transform.Parent is not { } parent || new Vector2(transform.LocalPosition.X, transform.LocalPosition.Y).Length() > 0.01f)
        {
            return null;
        }

        // Null when the parent has no box collider, and the caller then skips the label.
        return parent.SceneObject.GetComponent<BoxCollider>();
    }

    /// <summary>The width the backend draws the label at, in world units: its ink width, shrunk to its maximum width.</summary>
    private float DrawnWidth(TextLabel label)
    {
        // An advance of 160 at size 64 is 2.5 ems; at font size 0.4 that is 1 unit, a maximum
        // width of 0.8 cuts it to 0.8, and a scale of 1.5 makes it 1.2.
        var ems = _rasterizer.Rasterize(label.Text, MeasureSize, label.Bold, label.Alignment).Advance / MeasureSize;
        var width = ems * label.FontSize;
        // A maximum width of zero or less means no limit.
        if (label.MaxWidth > 0f)
        {
            width = MathF.Min(width, label.MaxWidth);
        }

        // Scaled last, because the maximum width is in the label's own units, before scaling.
        return width * label.Transform.LossyScale.X;
    }
}
