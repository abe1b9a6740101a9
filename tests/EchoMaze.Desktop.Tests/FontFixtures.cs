using System.Buffers.Binary;

namespace EchoMaze.Desktop.Tests;

/// <summary>Fonts for the checker's tests: the bundled font with one field changed, and a tiny TrueType font made in code.</summary>
internal static class FontFixtures
{
    public static readonly string BundledFont = Path.Combine(AppContext.BaseDirectory, "assets", UiFont.FileName);

    public static byte[] Bundled() => File.ReadAllBytes(BundledFont);

    /// <summary>Offset and length of a table in the directory, and where its record lies.</summary>
    public static (int Offset, int Length, int Record) Table(byte[] font, string tag)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            int record = 12 + (16 * i);
            if (font.AsSpan(record, 4).SequenceEqual(System.Text.Encoding.ASCII.GetBytes(tag)))
            {
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8)),
                    (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 12)), record);
            }
        }

        throw new KeyNotFoundException(tag);
    }

    public static byte[] With(byte[] font, Action<byte[]> change)
    {
        byte[] copy = [.. font];
        change(copy);
        return copy;
    }

    public static void U16(byte[] font, int at, int value) => BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(at), (ushort)value);

    public static void U32(byte[] font, int at, uint value) => BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(at), value);

    /// <summary>Where the top DICT of the bundled font's CFF keeps the CharStrings offset (a 4-byte operand).</summary>
    public static int CharStringsOperand(byte[] font)
    {
        var (cff, _, _) = Table(font, "CFF ");
        int at = cff + font[cff + 2];
        at = IndexEnd(font, at); // name INDEX
        int topEnd = IndexEnd(font, at);
        // One top DICT, whose last entry is "29 <4 bytes> 17": the CharStrings offset.
        Assert.Equal(1, BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at)));
        Assert.Equal(29, font[topEnd - 6]);
        Assert.Equal(17, font[topEnd - 1]);
        return topEnd - 5;
    }

    private static int IndexEnd(byte[] font, int at)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at));
        int offSize = font[at + 2];
        int last = 0;
        for (int i = 0; i < offSize; i++)
        {
            last = (last << 8) | font[at + 3 + (count * offSize) + i];
        }

        return at + 3 + ((count + 1) * offSize) - 1 + last;
    }

    /// <summary>
    /// A TrueType font of three glyphs: 0 (.notdef, empty), 1 a triangle mapped from 'A', 2 a composite of
    /// glyph <paramref name="componentOf2"/> mapped from 'B'. <paramref name="change"/> may damage the
    /// 'glyf' bytes before the tables are laid out.
    /// </summary>
    public static byte[] TinyTrueType(int componentOf2 = 1, Action<List<byte>>? change = null, int glyfSlack = 0)
    {
        var glyf = new List<byte>();
        // Glyph 1: one contour of three on-curve points, x and y as shorts.
        int glyph1 = glyf.Count;
        glyf.AddRange([.. Be16(1), .. Be16(0), .. Be16(0), .. Be16(100), .. Be16(100)]);
        glyf.AddRange([.. Be16(2), .. Be16(0)]);
        glyf.AddRange([0x01, 0x01, 0x01]);
        glyf.AddRange([.. Be16(0), .. Be16(50), .. Be16(50), .. Be16(0), .. Be16(100), .. Be16(-100)]);
        glyf.Add(0); // short 'loca' offsets count in two-byte steps
        int glyph2 = glyf.Count;
        glyf.AddRange([.. Be16(-1), .. Be16(0), .. Be16(0), .. Be16(100), .. Be16(100)]);
        glyf.AddRange([.. Be16(0x0002), .. Be16(componentOf2), 0, 0]);
        int end = glyf.Count;
        change?.Invoke(glyf);

        byte[] loca = [.. Be16(0), .. Be16(glyph1 / 2), .. Be16(glyph2 / 2), .. Be16((end + glyfSlack) / 2)];
        byte[] head = new byte[54];
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(0), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(12), 0x5F0F3CF5);
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), 1000);
        byte[] hhea = new byte[36];
        BinaryPrimitives.WriteUInt32BigEndian(hhea.AsSpan(0), 0x00010000);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), 800);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), -200);
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), 3);
        byte[] maxp = [0, 0, 0x50, 0, .. Be16(3)];
        byte[] hmtx = [.. Be16(500), .. Be16(0), .. Be16(500), .. Be16(0), .. Be16(500), .. Be16(0)];
        // Format 4, two segments: 'A'..'B' to glyphs 1..2 by delta, and the closing 0xFFFF.
        byte[] format4 =
        [
            .. Be16(4), .. Be16(32), .. Be16(0), .. Be16(4), .. Be16(4), .. Be16(1), .. Be16(0),
            .. Be16('B'), .. Be16(0xFFFF), .. Be16(0), .. Be16('A'), .. Be16(0xFFFF),
            .. Be16(1 - 'A'), .. Be16(1), .. Be16(0), .. Be16(0),
        ];
        byte[] cmap = [.. Be16(0), .. Be16(1), .. Be16(3), .. Be16(1), 0, 0, 0, 12, .. format4];
        return Assemble(0x00010000, ("cmap", cmap), ("glyf", [.. glyf]), ("head", head), ("hhea", hhea), ("hmtx", hmtx),
            ("loca", loca), ("maxp", maxp));
    }

    private static byte[] Assemble(uint version, params (string Tag, byte[] Data)[] tables)
    {
        var font = new List<byte>();
        font.AddRange(Be32(version));
        font.AddRange(Be16(tables.Length));
        font.AddRange(new byte[6]);
        int offset = 12 + (16 * tables.Length);
        var bodies = new List<byte>();
        foreach (var (tag, data) in tables)
        {
            font.AddRange(System.Text.Encoding.ASCII.GetBytes(tag));
            font.AddRange(Be32(0));
            font.AddRange(Be32((uint)(offset + bodies.Count)));
            font.AddRange(Be32((uint)data.Length));
            bodies.AddRange(data);
            while (bodies.Count % 4 != 0)
            {
                bodies.Add(0);
            }
        }

        font.AddRange(bodies);
        return [.. font];
    }

    private static byte[] Be16(int value) => [(byte)(value >> 8), (byte)value];

    private static byte[] Be32(uint value) => [(byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value];
}
