using System.Buffers.Binary;

namespace TableFlick.Online.Protocol;

/// <summary>
/// A joiner's press, aim or release. <see cref="Flick"/> counts the joiner's presses, so the host can tell a release of
/// this aim from a stale or repeated one; <see cref="Step"/> orders the aims within one flick. Points are on the pitch.
/// </summary>
public readonly record struct FlickMessage(MessageKind Kind, ushort Flick, ushort Step, byte Side, byte Unit, Vector2 Point, float Power)
{
    public const int PressSize = 1 + 2 + 1 + 1 + 8;
    public const int AimSize = 1 + 2 + 2 + 8;
    public const int ReleaseSize = 1 + 2 + 8 + 4;

    public static FlickMessage Press(ushort flick, int side, int unit, Vector2 point) =>
        new(MessageKind.Press, flick, 0, (byte)side, (byte)unit, point, 0f);

    public static FlickMessage Aim(ushort flick, ushort step, Vector2 point) => new(MessageKind.Aim, flick, step, 0, 0, point, 0f);

    public static FlickMessage Release(ushort flick, Vector2 point, float power) => new(MessageKind.Release, flick, 0, 0, 0, point, power);

    public static bool IsFlickKind(MessageKind kind) => kind is MessageKind.Press or MessageKind.Aim or MessageKind.Release;

    public void WriteTo(NetDataWriter writer)
    {
        writer.Put((byte)Kind);
        writer.Put(Flick);
        switch (Kind)
        {
            case MessageKind.Press:
                writer.Put(Side);
                writer.Put(Unit);
                break;
            case MessageKind.Aim:
                writer.Put(Step);
                break;
        }

        writer.Put(Point.X);
        writer.Put(Point.Y);
        if (Kind == MessageKind.Release)
        {
            writer.Put(Power);
        }
    }

    /// <summary>Reads a whole message of exactly its size; anything else (short, long, unknown kind) is no message.</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out FlickMessage message)
    {
        message = default;
        if (bytes.IsEmpty)
        {
            return false;
        }

        var kind = (MessageKind)bytes[0];
        var size = kind switch
        {
            MessageKind.Press => PressSize,
            MessageKind.Aim => AimSize,
            MessageKind.Release => ReleaseSize,
            _ => -1,
        };
        if (bytes.Length != size)
        {
            return false;
        }

        var flick = BinaryPrimitives.ReadUInt16LittleEndian(bytes[1..]);
        var at = 3;
        byte side = 0, unit = 0;
        ushort step = 0;
        if (kind == MessageKind.Press)
        {
            side = bytes[at++];
            unit = bytes[at++];
        }
        else if (kind == MessageKind.Aim)
        {
            step = BinaryPrimitives.ReadUInt16LittleEndian(bytes[at..]);
            at += 2;
        }

        var point = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(bytes[at..]), BinaryPrimitives.ReadSingleLittleEndian(bytes[(at + 4)..]));
        at += 8;
        var power = kind == MessageKind.Release ? BinaryPrimitives.ReadSingleLittleEndian(bytes[at..]) : 0f;
        message = new FlickMessage(kind, flick, step, side, unit, point, power);
        return true;
    }
}
