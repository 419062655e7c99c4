using System.Buffers.Binary;
using TableFlick.Game.Match;
using TableFlick.Game.Replays;

namespace TableFlick.Online.Protocol;

/// <summary>Host to joiner: the match is paused, its clocks standing at <see cref="Still"/>.</summary>
public readonly record struct PauseNote(MatchStill Still)
{
    public const int Size = 1 + 4 + 4 + 4;

    public void WriteTo(NetDataWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Put((byte)MessageKind.Pause);
        writer.Put(Still.ClockSeconds);
        writer.Put(Still.Bar1);
        writer.Put(Still.Bar2);
    }

    /// <summary>A whole note of exactly its size, with a clock a match can show and bars that are shares; else none.</summary>
    public static PauseNote? TryRead(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length != Size || bytes[0] != (byte)MessageKind.Pause)
        {
            return null;
        }

        var clock = BinaryPrimitives.ReadInt32LittleEndian(bytes[1..]);
        var bar1 = BinaryPrimitives.ReadSingleLittleEndian(bytes[5..]);
        var bar2 = BinaryPrimitives.ReadSingleLittleEndian(bytes[9..]);
        return clock is >= 0 and <= (int)MatchRules.LongestMatchSeconds && IsShare(bar1) && IsShare(bar2)
            ? new PauseNote(new MatchStill(clock, bar1, bar2))
            : null;
    }

    // NaN fails both bounds.
    private static bool IsShare(float bar) => bar is >= 0f and <= 1f;
}
