/*
 * Walks a CFF table front to back, since each INDEX read gives the position where the next one
 * starts, then follows the offsets held in the first top DICT. DICT bytes are parsed into a map
 * from operator to operands, from which single numbers are picked with a default for absent
 * entries. Nothing is kept between calls and nothing is returned to the caller: a table passes by
 * reaching the end, and the first failed check stops the walk with a message.
 */
namespace EchoMaze.Desktop;

/// <summary>
/// Checks the structures of a CFF table that the rasteriser follows by offset: the header's four
/// INDEXes, the top DICT's CharStrings, Private and subroutine INDEXes, and for CID-keyed fonts the
/// FDArray and FDSelect. Offsets are relative to the table, which the rasteriser treats as endless, so
/// every one must land inside it. The charstrings themselves are read with bounds by the rasteriser.
/// </summary>
internal static class OpenTypeCff
{
    private const int CharStrings = 17;
    private const int Private = 18;
    private const int Subrs = 19;
    /// <summary>
    /// The 0x100 bit lies above any single byte, so the pair 12, 6 becomes 262 and cannot collide
    /// with the one-byte operator 6.
    /// </summary>
    private const int CharstringType = 0x100 | 6;
    private const int FdArray = 0x100 | 36;
    private const int FdSelect = 0x100 | 37;

    /// <summary>The most operands a DICT operator takes in a valid font is far below the format's stack of 48.</summary>
    private const int MaxOperands = 48;

    public static void Check(ReadOnlySpan<byte> cff, int glyphs)
    {
        FontBytes.Require(cff.Length >= 4, "the 'CFF ' table is too short for its header");
        FontBytes.Require(FontBytes.U8(cff, 0) == 1, "the 'CFF ' table is not version 1");
        int headerSize = FontBytes.U8(cff, 2);
        FontBytes.Require(headerSize >= 4, "the 'CFF ' header is shorter than its fields");

        var names = Index(cff, headerSize, "name");
        // These INDEXes lie back to back and no offset points at them, so each must be walked to
        // find the next. The last result is dropped because the walk itself is the check.
        var topDicts = Index(cff, names.End, "top DICT");
        FontBytes.Require(topDicts.Count >= 1, "the 'CFF ' table has no top DICT");
        var strings = Index(cff, topDicts.End, "string");
        _ = Index(cff, strings.End, "global subroutine");

        var top = Dict(cff, topDicts.Entry(cff, 0), "top DICT");
        // An absent entry counts as type 2, the format's default.
        FontBytes.Require(Value(top, CharstringType, 2) == 2, "the 'CFF ' charstrings are not of type 2");
        long charStringsAt = Value(top, CharStrings, 0);
        FontBytes.Require(charStringsAt > 0, "the 'CFF ' table has no CharStrings");
        var charStrings = Index(cff, charStringsAt, "CharStrings");
        // Extra charstrings are harmless, but with fewer than the glyph count a valid glyph number
        // would index past the end.
        FontBytes.Require(charStrings.Count >= glyphs, $"the 'CFF ' table has {charStrings.Count} charstrings for {glyphs} glyphs");
        CheckPrivate(cff, top);

        long fdArrayAt = Value(top, FdArray, 0);
        if (fdArrayAt != 0)
        {
            long fdSelectAt = Value(top, FdSelect, 0);
            FontBytes.Require(fdSelectAt > 0, "the CID-keyed 'CFF ' table has no FDSelect");
            var fontDicts = Index(cff, fdArrayAt, "FDArray");
            for (int i = 0; i < fontDicts.Count; i++)
            {
                CheckPrivate(cff, Dict(cff, fontDicts.Entry(cff, i), "font DICT"));
            }

            // Runs after the FDArray is read because its selectors are checked against that count;
            // with an empty FDArray the first selector already fails.
            CheckFdSelect(cff, fdSelectAt, glyphs, fontDicts.Count);
        }
    }

    /// <summary>A DICT's Private DICT, [size, offset] from the table's start, and its Subrs INDEX relative to it.</summary>
    private static void CheckPrivate(ReadOnlySpan<byte> cff, Dictionary<int, long[]> dict)
    {
        if (!dict.TryGetValue(Private, out long[]? location))
        {
            return;
        }

        // Read directly rather than through Value, which accepts one operand only.
        FontBytes.Require(location.Length == 2, "the 'CFF ' Private entry is not a size and an offset");
        long size = location[0], offset = location[1];
        if (size == 0 || offset == 0)
        {
            // The rasteriser reads no Private DICT then.
            return;
        }

        FontBytes.Require(size > 0 && offset > 0 && offset + size <= cff.Length, "the 'CFF ' Private DICT lies outside the table");
        var privateDict = Dict(cff, new CffRange(offset, offset + size), "Private DICT");
        long subrs = Value(privateDict, Subrs, 0);
        if (subrs != 0)
        {
            // Only the table's end limits this INDEX, not the Private DICT's: with the DICT at
            // 1000 and Subrs 50 it is read at 1050, even if the DICT is 40 bytes long.
            _ = Index(cff, offset + subrs, "local subroutine");
        }
    }

    private static void CheckFdSelect(ReadOnlySpan<byte> cff, long at, int glyphs, int fontDicts)
    {
        int format = FontBytes.U8(cff, at);
        if (format == 0)
        {
            // Format 0 holds one selector byte for each glyph.
            var selectors = FontBytes.Slice(cff, at + 1, glyphs);
            foreach (byte fd in selectors)
            {
                FontBytes.Require(fd < fontDicts, "the 'CFF ' FDSelect names a font DICT that does not exist");
            }

            return;
        }

        FontBytes.Require(format == 3, $"the 'CFF ' FDSelect has the unknown format {format}");
        int ranges = FontBytes.U16(cff, at + 1);
        FontBytes.Require(ranges >= 1, "the 'CFF ' FDSelect has no ranges");
        int previous = -1;
        for (int i = 0; i < ranges; i++)
        {
            // Format 3 has a format byte and a two-byte count, then three-byte records of first
            // glyph and font DICT, so record 2 starts at at + 9.
            long range = at + 3 + (3L * i);
            int first = FontBytes.U16(cff, range);
            // The first range must start at glyph 0 and later ones strictly higher, so no glyph
            // falls before or between ranges: 0, 5, 9 passes and 0, 5, 5 does not.
            FontBytes.Require(first > previous && (i > 0 || first == 0), "the 'CFF ' FDSelect ranges are out of order");
            FontBytes.Require(FontBytes.U8(cff, range + 2) < fontDicts, "the 'CFF ' FDSelect names a font DICT that does not exist");
            previous = first;
        }

        // The two bytes after the last record close the last range; for 100 glyphs the value must
        // be at least 100.
        int sentinel = FontBytes.U16(cff, at + 3 + (3L * ranges));
        FontBytes.Require(sentinel > previous && sentinel >= glyphs, "the 'CFF ' FDSelect does not cover every glyph");
    }

    /// <summary>An INDEX at <paramref name="at"/>: its offsets rising from 1 and its data inside the table.</summary>
    private static CffIndex Index(ReadOnlySpan<byte> cff, long at, string what)
    {
        int count = FontBytes.U16(cff, at);
        if (count == 0)
        {
            // An empty INDEX is its two-byte count alone, without offset size or offsets.
            return new CffIndex(0, 0, 0, at + 2);
        }

        int offSize = FontBytes.U8(cff, at + 2);
        FontBytes.Require(offSize is >= 1 and <= 4, $"the 'CFF ' {what} INDEX has offsets of {offSize} bytes");
        long offsets = at + 3;
        // Offsets count from 1, so the base is the byte before the data. With at = 10, two entries
        // and one-byte offsets, the offsets fill 13 to 15, the base is 15 and the data starts at
        // 16.
        long dataBase = offsets + ((count + 1L) * offSize) - 1;
        long previous = 1;
        FontBytes.Require(FontBytes.Offset(cff, offsets, offSize) == 1, $"the 'CFF ' {what} INDEX does not start at offset 1");
        for (int i = 1; i <= count; i++)
        {
            long offset = FontBytes.Offset(cff, offsets + ((long)i * offSize), offSize);
            // Equal neighbours are allowed and mean an empty entry.
            FontBytes.Require(offset >= previous, $"the 'CFF ' {what} INDEX has falling offsets");
            previous = offset;
        }

        long end = dataBase + previous;
        // The offsets never fall, so the last is the largest and this one comparison bounds every
        // entry.
        FontBytes.Require(end <= cff.Length, $"the 'CFF ' {what} INDEX runs past the end of the table");
        return new CffIndex(count, offSize, offsets, end);
    }

    /// <summary>The operands of each operator of a DICT (two-byte operators as 0x100 | second byte).</summary>
    private static Dictionary<int, long[]> Dict(ReadOnlySpan<byte> cff, CffRange range, string what)
    {
        var entries = new Dictionary<int, long[]>();
        var operands = new List<long>();
        var data = FontBytes.Slice(cff, range.Start, range.End - range.Start);
        int at = 0;
        while (at < data.Length)
        {
            int b0 = data[at++];
            if (b0 <= 21)
            {
                int op = b0;
                if (b0 == 12)
                {
                    FontBytes.Require(at < data.Length, $"the 'CFF ' {what} ends inside an operator");
                    op = 0x100 | data[at++];
                }

                // The first occurrence of a repeated operator wins. The operands are copied, so
                // clearing the list leaves the stored array intact.
                entries.TryAdd(op, [.. operands]);
                operands.Clear();
                continue;
            }

            FontBytes.Require(operands.Count < MaxOperands, $"the 'CFF ' {what} has too many operands");
            operands.Add(Operand(data, b0, ref at, what));
        }

        return entries;
    }

    /// <summary>
    /// The caller has already consumed b0, and at moves past whatever further bytes the operand
    /// takes.
    /// </summary>
    private static long Operand(ReadOnlySpan<byte> data, int b0, ref int at, string what)
    {
        switch (b0)
        {
            case >= 32 and <= 246:
                return b0 - 139;
            // The two-byte forms continue where the one-byte range of -107 to 107 stops: 247, 0
            // gives 108 and 250, 255 gives 1131, while the next case mirrors them from -108 to
            // -1131.
            case >= 247 and <= 250:
                return ((b0 - 247) * 256) + Next(ref at, data, what) + 108;
            case >= 251 and <= 254:
                return (-(b0 - 251) * 256) - Next(ref at, data, what) - 108;
            case 28:
                // The high byte is read first, as operands evaluate left to right, and the cast
                // restores the sign: FF FE gives -2.
                return (short)((Next(ref at, data, what) << 8) | Next(ref at, data, what));
            case 29:
                return (int)(((uint)Next(ref at, data, what) << 24) | ((uint)Next(ref at, data, what) << 16)
                    | ((uint)Next(ref at, data, what) << 8) | (uint)Next(ref at, data, what));
            case 30:
                // A real number: nibbles up to and including one of 0xF. No offset is ever a real.
                while (true)
                {
                    int b = Next(ref at, data, what);
                    if ((b >> 4) == 0x0F || (b & 0x0F) == 0x0F)
                    {
                        // The zero keeps the operand's place in the count; the real's value is
                        // lost.
                        return 0;
                    }
                }
            default:
                // Reached by 22 to 27, 31 and 255, since Dict takes bytes up to 21 as operators.
                throw new InvalidDataException($"the 'CFF ' {what} holds the reserved byte {b0}");
        }
    }

    private static int Next(ref int at, ReadOnlySpan<byte> data, string what)
    {
        FontBytes.Require(at < data.Length, $"the 'CFF ' {what} ends inside an operand");
        return data[at++];
    }

    /// <summary>
    /// The default is returned unchecked, whereas a present entry must be a single number, zero or
    /// more.
    /// </summary>
    private static long Value(Dictionary<int, long[]> dict, int op, long absent)
    {
        if (!dict.TryGetValue(op, out long[]? operands))
        {
            return absent;
        }

        FontBytes.Require(operands.Length == 1 && operands[0] >= 0, $"the 'CFF ' DICT entry {op} is not one offset or number");
        return operands[0];
    }

    /// <summary>
    /// Positions from the table's start, with End exclusive.
    /// </summary>
    private readonly record struct CffRange(long Start, long End);

    private readonly record struct CffIndex(int Count, int OffSize, long Offsets, long End)
    {
        /// <summary>
        /// Valid for i from 0 to Count - 1: an INDEX stores Count + 1 offsets, so entry i always
        /// has a following offset to end at.
        /// </summary>
        public CffRange Entry(ReadOnlySpan<byte> cff, int i)
        {
            long dataBase = Offsets + ((Count + 1L) * OffSize) - 1;
            return new CffRange(
                dataBase + FontBytes.Offset(cff, Offsets + ((long)i * OffSize), OffSize),
                dataBase + FontBytes.Offset(cff, Offsets + ((long)(i + 1) * OffSize), OffSize));
        }
    }
}
