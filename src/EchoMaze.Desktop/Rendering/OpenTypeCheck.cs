namespace EchoMaze.Desktop;

/// <summary>
/// Checks a font file before the rasteriser sees it. The rasteriser trusts every offset, count and
/// glyph number it reads, and a wrong one makes it read outside the file and crash the process, so
/// this walks every structure it will follow: the table directory, the metrics tables, the glyph
/// outlines (CFF or glyf/loca) and every character map it may pick, and refuses the file with a
/// reason at the first thing that does not fit.
/// </summary>
internal static class OpenTypeCheck
{
    private static readonly uint Cmap = OpenTypeDirectory.Tag("cmap");
    private static readonly uint Head = OpenTypeDirectory.Tag("head");
    private static readonly uint Hhea = OpenTypeDirectory.Tag("hhea");
    private static readonly uint Hmtx = OpenTypeDirectory.Tag("hmtx");
    private static readonly uint Maxp = OpenTypeDirectory.Tag("maxp");
    private static readonly uint Glyf = OpenTypeDirectory.Tag("glyf");
    private static readonly uint Loca = OpenTypeDirectory.Tag("loca");
    private static readonly uint Cff = OpenTypeDirectory.Tag("CFF ");

    /// <summary>Why the rasteriser must not be given this file, or null when it may.</summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        try
        {
            Check(font);
            return null;
        }
        catch (InvalidDataException e)
        {
            return e.Message;
        }
    }

    private static void Check(ReadOnlySpan<byte> font)
    {
        var tables = OpenTypeDirectory.Read(font);
        var head = Required(tables, Head, 54);
        var hhea = Required(tables, Hhea, 36);
        var maxp = Required(tables, Maxp, 6);
        var hmtx = Required(tables, Hmtx, 0);
        var cmap = Required(tables, Cmap, 4);

        FontBytes.Require(FontBytes.U32(font, head.Offset + 12) == 0x5F0F3CF5u, "the 'head' table is not a font header");
        int unitsPerEm = FontBytes.U16(font, head.Offset + 18);
        FontBytes.Require(unitsPerEm is >= 16 and <= 16384, $"the font's units per em ({unitsPerEm}) are out of range");

        int glyphs = FontBytes.U16(font, maxp.Offset + 4);
        FontBytes.Require(glyphs > 0, "the font has no glyphs");
        int longMetrics = FontBytes.U16(font, hhea.Offset + 34);
        FontBytes.Require(longMetrics >= 1 && longMetrics <= glyphs,
            $"the font has {longMetrics} horizontal metrics for {glyphs} glyphs");
        long metricsBytes = (4L * longMetrics) + (2L * (glyphs - longMetrics));
        FontBytes.Require(hmtx.Length >= metricsBytes,
            $"the 'hmtx' table holds {hmtx.Length} bytes, {metricsBytes} are needed for {glyphs} glyphs");

        if (tables.TryGetValue(Glyf, out var glyf))
        {
            var loca = Required(tables, Loca, 0);
            OpenTypeGlyf.Check(font, glyf, loca, FontBytes.S16(font, head.Offset + 50), glyphs);
        }
        else
        {
            FontBytes.Require(tables.TryGetValue(Cff, out var cff), "the font has neither 'glyf' nor 'CFF ' outlines");
            OpenTypeCff.Check(font.Slice(cff.Offset, cff.Length), glyphs);
        }

        OpenTypeCmap.CheckGlyphs(font, cmap, glyphs);
    }

    private static FontTable Required(Dictionary<uint, FontTable> tables, uint tag, int minimumLength)
    {
        FontBytes.Require(tables.TryGetValue(tag, out var table), $"the font has no '{OpenTypeDirectory.TagText(tag)}' table");
        FontBytes.Require(table.Length >= minimumLength,
            $"the '{OpenTypeDirectory.TagText(tag)}' table holds {table.Length} bytes, fewer than {minimumLength}");
        return table;
    }
}
