using System.Numerics;
using TableFlick.Engine.Desktop.Text;
using TableFlick.Engine.Diagnostics;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Physics;
using TableFlick.Engine.Rendering;
using TableFlick.Engine.Scenes;
using TableFlick.Game.Persistence;
using TableFlick.Game.Scenes;

namespace TableFlick.Desktop.Tests.Backend;

/// <summary>
/// Every caption drawn on a button, English and Arabic alike, fits inside the button, measured with the fonts the window
/// draws with.
/// </summary>
public sealed class CaptionFitTests : IDisposable
{
    // Room for the button art's rounded rim on each side.
    private const float Rim = 0.15f;

    private const int MeasureSize = 64;

    private readonly FontSet _fonts = new(null, new Log());
    private readonly TextRasterizer _rasterizer;

    public CaptionFitTests() => _rasterizer = new TextRasterizer(_fonts);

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
            if (string.IsNullOrEmpty(label.Text) || ButtonOf(label) is not { } button)
            {
                continue;
            }

            var room = (button.Size.X * button.Transform.LossyScale.X) - (2f * Rim);
            var width = DrawnWidth(label);
            if (width > room)
            {
                overflowing.Add($"\"{label.Text}\" on {button.SceneObject.Name}: {width:0.00} wide, room for {room:0.00}");
            }
        }

        Assert.True(overflowing.Count == 0, string.Join("\n", overflowing));
    }

    public void Dispose()
    {
        _rasterizer.Dispose();
        _fonts.Dispose();
    }

    private static IEnumerable<TextLabel> Labels(Runtime runtime) =>
        runtime.Objects.SelectMany(o => o.Components).OfType<TextLabel>().ToList();

    /// <summary>The collider of the button a label is the caption of: the label stands at its parent's centre, and the parent takes taps.</summary>
    private static BoxCollider? ButtonOf(TextLabel label)
    {
        var transform = label.Transform;
        if (transform.Parent is not { } parent || new Vector2(transform.LocalPosition.X, transform.LocalPosition.Y).Length() > 0.01f)
        {
            return null;
        }

        return parent.SceneObject.GetComponent<BoxCollider>();
    }

    /// <summary>The width the backend draws the label at, in world units: its ink width, shrunk to its maximum width.</summary>
    private float DrawnWidth(TextLabel label)
    {
        var ems = _rasterizer.Rasterize(label.Text, MeasureSize, label.Bold, label.Alignment).Advance / MeasureSize;
        var width = ems * label.FontSize;
        if (label.MaxWidth > 0f)
        {
            width = MathF.Min(width, label.MaxWidth);
        }

        return width * label.Transform.LossyScale.X;
    }
}
