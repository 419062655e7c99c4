/*
 * Loads the demo scene on a headless host, presses at a disc's position and reads the host's log,
 * then checks on which side of x = 0 the discs of each side stand.
 */
using TableFlick.Engine.Desktop.Demo;
using TableFlick.Engine.Hosting;

namespace TableFlick.Desktop.Tests.Backend;

/// <summary>The demo scene on the headless host: the same scene the window tests click on.</summary>
public sealed class DemoSceneTests
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(1, 4)]
    [InlineData(2, 1)]
    public void A_press_on_a_disc_is_logged_with_its_name(int side, int index)
    {
        using var host = new HeadlessHost();
        DemoScene.Register(host.Runtime.Scenes);
        host.Load(DemoScene.Name);

        host.PressAt(DemoScene.DiscPosition(side, index));

        Assert.Contains($"pressed {DemoScene.DiscName(side, index)}", host.LogLines);
        // The check above would still pass if one press reached two discs; a single line with this
        // prefix shows that only one answered.
        Assert.Single(host.LogLines, line => line.StartsWith("pressed ", StringComparison.Ordinal));
    }

    [Fact]
    public void Side_1_stands_at_negative_x()
    {
        for (var i = 0; i < DemoScene.Side1Positions.Length; i++)
        {
            Assert.True(DemoScene.DiscPosition(1, i).X < 0f);
            Assert.True(DemoScene.DiscPosition(2, i).X > 0f);
        }
    }
}
