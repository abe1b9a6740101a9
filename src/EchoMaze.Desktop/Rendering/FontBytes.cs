using System.Buffers.Binary;

namespace EchoMaze.Desktop;

/// <summary>
/// Big-endian reads from a font file that never go past its end: a read outside the bytes, or a range
/// that does not fit, is damage and throws <see cref="InvalidDataException"/> with a reason.
/// </summary>
internal static class FontBytes
{
    public static int U8(ReadOnlySpan<byte> data, long at) => Slice(data, at, 1)[0];

    public static int U16(ReadOnlySpan<byte> data, long at) => BinaryPrimitives.ReadUInt16BigEndian(Slice(data, at, 2));

    public static int S16(ReadOnlySpan<byte> data, long at) => BinaryPrimitives.ReadInt16BigEndian(Slice(data, at, 2));

    public static uint U32(ReadOnlySpan<byte> data, long at) => BinaryPrimitives.ReadUInt32BigEndian(Slice(data, at, 4));

    /// <summary>An unsigned big-endian number of 1 to 4 bytes (the offsets of a CFF INDEX).</summary>
    public static uint Offset(ReadOnlySpan<byte> data, long at, int size)
    {
        uint value = 0;
        foreach (byte b in Slice(data, at, size))
        {
            value = (value << 8) | b;
        }

        return value;
    }

    public static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> data, long at, long length) =>
        at < 0 || length < 0 || at > data.Length - length
            ? throw new InvalidDataException("a structure runs past the end of its table or of the file")
            : data.Slice((int)at, (int)length);

    /// <summary>Throws with <paramref name="reason"/> unless <paramref name="holds"/>.</summary>
    public static void Require(bool holds, string reason)
    {
        if (!holds)
        {
            throw new InvalidDataException(reason);
        }
    }
}
