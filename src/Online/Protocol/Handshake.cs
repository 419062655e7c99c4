using TableFlick.Game.Remote;

namespace TableFlick.Online.Protocol;

/// <summary>Why a host turned a joiner away; travels in the refusal so both sides can say the same thing.</summary>
public enum Refusal : byte
{
    None = 0,
    OtherVersion = 1,
    WrongCode = 2,
    MatchFull = 3,
    NotTableFlick = 4,
}

/// <summary>What a joiner says when it knocks: its game version, the match code it was given and its side's choice.</summary>
public sealed record JoinRequest(string Version, string Code, SideChoice Choice)
{
    // Marks our own connection requests, so a stray packet of another program is refused as such.
    private const uint Magic = 0x4B4C4654;
    private const int MaxText = 32;

    public void WriteTo(NetDataWriter writer)
    {
        writer.Put(Magic);
        writer.Put(Version, MaxText);
        writer.Put(Code, MaxText);
        writer.Put((byte)Choice.Team);
        writer.Put((byte)Choice.Formation);
    }

    /// <summary>Null when the bytes are no join request of this game; the choice is not yet checked.</summary>
    public static JoinRequest? TryRead(NetDataReader reader)
    {
        if (!reader.TryGetUInt(out var magic) || magic != Magic
            || !TryGetText(reader, out var version) || !TryGetText(reader, out var code)
            || !reader.TryGetByte(out var team) || !reader.TryGetByte(out var formation) || reader.AvailableBytes != 0)
        {
            return null;
        }

        return new JoinRequest(version, code, new SideChoice(team, formation));
    }

    internal static bool TryGetText(NetDataReader reader, out string text)
    {
        text = "";
        try
        {
            if (!reader.TryGetString(out var read) || read is null || read.Length > MaxText)
            {
                return false;
            }

            text = read;
            return true;
        }
        catch (ArgumentException)
        {
            // A length field that points past the packet.
            return false;
        }
    }
}

/// <summary>The host's answer to a refused request: the reason and the host's version.</summary>
public sealed record RefusalNote(Refusal Reason, string HostVersion)
{
    public void WriteTo(NetDataWriter writer)
    {
        writer.Put((byte)Reason);
        writer.Put(HostVersion, 32);
    }

    public static RefusalNote? TryRead(NetDataReader reader)
    {
        if (!reader.TryGetByte(out var reason) || reason is 0 or > (byte)Refusal.NotTableFlick || !JoinRequest.TryGetText(reader, out var version))
        {
            return null;
        }

        return new RefusalNote((Refusal)reason, version);
    }
}

/// <summary>Host to joiner at every (re)join: which side the joiner plays, both sides' choices and the match length.</summary>
public sealed record StartNote(int Side, SideChoice SideOne, SideChoice SideTwo, int GameTime)
{
    public const int Size = 1 + 1 + 4 + 1;

    public void WriteTo(NetDataWriter writer)
    {
        writer.Put((byte)MessageKind.Start);
        writer.Put((byte)Side);
        writer.Put((byte)SideOne.Team);
        writer.Put((byte)SideOne.Formation);
        writer.Put((byte)SideTwo.Team);
        writer.Put((byte)SideTwo.Formation);
        writer.Put((byte)GameTime);
    }

    public static StartNote? TryRead(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length != Size || bytes[0] != (byte)MessageKind.Start)
        {
            return null;
        }

        var note = new StartNote(bytes[1], new SideChoice(bytes[2], bytes[3]), new SideChoice(bytes[4], bytes[5]), bytes[6]);
        return note.Side is 1 or 2 && note.SideOne.IsValid && note.SideTwo.IsValid && note.GameTime is >= 0 and <= 2 ? note : null;
    }
}

/// <summary>A host's answer to a discovery call on the local network: where to join and with which code.</summary>
public sealed record Announcement(string Version, string Code, int Port)
{
    private const uint AnswerMagic = 0x214B4654;
    private const uint CallMagic = 0x3F4B4654;

    public static void WriteCall(NetDataWriter writer) => writer.Put(CallMagic);

    public static bool IsCall(NetDataReader reader) => reader.TryGetUInt(out var magic) && magic == CallMagic && reader.AvailableBytes == 0;

    public void WriteTo(NetDataWriter writer)
    {
        writer.Put(AnswerMagic);
        writer.Put(Version, 32);
        writer.Put(Code, 32);
        writer.Put((ushort)Port);
    }

    public static Announcement? TryRead(NetDataReader reader)
    {
        if (!reader.TryGetUInt(out var magic) || magic != AnswerMagic || !JoinRequest.TryGetText(reader, out var version)
            || !JoinRequest.TryGetText(reader, out var code) || !reader.TryGetUShort(out var port) || port == 0 || reader.AvailableBytes != 0)
        {
            return null;
        }

        return new Announcement(version, code, port);
    }
}
