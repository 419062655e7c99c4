using TableFlick.Soak;

namespace TableFlick.Reliability.Tests;

/// <summary>Matches back to back leave nothing behind: the scene holds as many objects and routines after the last as after the second.</summary>
public sealed class LongSessionTests
{
    [Fact]
    public void Matches_back_to_back_keep_objects_and_routines_flat()
    {
        var samples = Sessions.Run(matches: 6, window: false);
        var (second, last) = (samples[0], samples[^1]);

        Assert.Equal((second.Objects, second.Routines), (last.Objects, last.Routines));
    }
}
