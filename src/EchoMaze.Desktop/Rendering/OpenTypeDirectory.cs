namespace EchoMaze.Desktop;

/// <summary>Where a table lies in a font file: checked to lie wholly inside it.</summary>
internal readonly record struct FontTable(int Offset, int Length)
{
    public int End => Offset + Length;
}

/// <summary>The table directory of a TrueType or OpenType font, every record checked against the file.</summary>
internal static class OpenTypeDirectory
{
    public static uint Tag(string name) =>
        ((uint)name[0] << 24) | ((uint)name[1] << 16) | ((uint)name[2] << 8) | name[3];

    /// <summary>The tables by tag; the first record of a tag wins, as the rasteriser reads it.</summary>
    public static Dictionary<uint, FontTable> Read(ReadOnlySpan<byte> font)
    {
        FontBytes.Require(font.Length >= 12, "the file is too short to be a font");
        uint version = FontBytes.U32(font, 0);
        FontBytes.Require(version is 0x00010000u or 0x4F54544Fu or 0x74727565u, "the file is not a TrueType or OpenType font");

        int count = FontBytes.U16(font, 4);
        FontBytes.Require(12L + (16L * count) <= font.Length, "the table directory runs past the end of the file");
        var tables = new Dictionary<uint, FontTable>();
        for (int i = 0; i < count; i++)
        {
            long record = 12 + (16L * i);
            uint tag = FontBytes.U32(font, record);
            long offset = FontBytes.U32(font, record + 8);
            long length = FontBytes.U32(font, record + 12);
            FontBytes.Require(offset + length <= font.Length,
                $"the table '{TagText(tag)}' at {offset} with {length} bytes runs past the end of the file ({font.Length} bytes)");
            tables.TryAdd(tag, new FontTable((int)offset, (int)length));
        }

        return tables;
    }

    /// <summary>A tag as text for a log line; bytes that are not printable ASCII show as '?'.</summary>
    public static string TagText(uint tag)
    {
        Span<char> text = stackalloc char[4];
        for (int i = 0; i < 4; i++)
        {
            char c = (char)((tag >> (24 - (8 * i))) & 0xFF);
            text[i] = c is >= ' ' and <= '~' ? c : '?';
        }

        return new string(text);
    }
}
