/*
 * Checks that a pause note survives writing and reading, and that the reader answers a damaged one
 * with null instead of an exception or a note with impossible values.
 */
using LiteNetLib.Utils;
using TableFlick.Game.Replays;
using TableFlick.Online.Protocol;

namespace TableFlick.Online.Tests.Protocol;

public sealed class PauseNoteTests
{
    [Fact]
    public void A_note_reads_back_as_written()
    {
        var note = new PauseNote(new MatchStill(179, 0.4f, 1f));

        Assert.Equal(note, PauseNote.TryRead(Written(note)));
    }

    public static TheoryData<string> Damaged => new() { "short", "long", "other kind", "negative clock", "clock past the longest match", "bar not a number", "bar past full", "bar below empty" };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_note_is_no_note(string damage)
    {
        var bytes = Written(new PauseNote(new MatchStill(179, 0.4f, 1f)));
        // The first three arms damage the bytes of a valid note, whose first byte holds the kind.
        // The others write a bad value through the normal writer, which does not refuse it, so the
        // reader has to. 1e30 is finite, so a check for finite numbers alone would let it pass.
        // The last arm serves "bar below empty" and any name without an arm.
        bytes = damage switch
        {
            "short" => bytes[..^1],
            "long" => [.. bytes, 0],
            "other kind" => [(byte)MessageKind.Resume, .. bytes[1..]],
            "negative clock" => Written(new PauseNote(new MatchStill(-1, 0.4f, 1f))),
            "clock past the longest match" => Written(new PauseNote(new MatchStill(481, 0.4f, 1f))),
            "bar not a number" => Written(new PauseNote(new MatchStill(179, float.NaN, 1f))),
            "bar past full" => Written(new PauseNote(new MatchStill(179, 0.4f, 1e30f))),
            _ => Written(new PauseNote(new MatchStill(179, -0.1f, 1f))),
        };

        Assert.Null(PauseNote.TryRead(bytes));
    }

    private static byte[] Written(PauseNote note)
    {
        var writer = new NetDataWriter();
        note.WriteTo(writer);
        return writer.CopyData();
    }
}
