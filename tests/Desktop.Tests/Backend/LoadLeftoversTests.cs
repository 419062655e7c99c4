using TableFlick.Engine.Desktop;

namespace TableFlick.Desktop.Tests.Backend;

public sealed class LoadLeftoversTests
{
    // Each case: the frame (1, 2, …) on which each load took effect, and the frames on which memory is released.
    public static TheoryData<int[], int[]> Loads => new()
    {
        { [1], [1 + LoadLeftovers.FramesAfterLoad] },
        { [1, 200], [1 + LoadLeftovers.FramesAfterLoad, 200 + LoadLeftovers.FramesAfterLoad] },
        // A load before the last one's release is due waits for its own frames.
        { [1, 2], [2 + LoadLeftovers.FramesAfterLoad] },
        { [], [] },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void Memory_is_released_once_a_few_frames_after_each_load(int[] loadFrames, int[] expected)
    {
        var released = new List<long>();
        long frame = 0;
        var leftovers = new LoadLeftovers(() => released.Add(frame));
        var loads = 0;

        for (frame = 1; frame <= 400; frame++)
        {
            if (loadFrames.Contains((int)frame))
            {
                loads++;
            }

            leftovers.AfterFrame(loads, frame);
        }

        Assert.Equal(expected.Select(static f => (long)f), released);
    }
}
