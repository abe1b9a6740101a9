/*
 * Feeds OpenTypeCheck.Problem fonts held in memory and expects a text containing the given reason
 * for a damaged font and null for a sound one. FontFixtures supplies the bytes: copies of the
 * bundled font with a field or two overwritten, or a three-glyph TrueType font built in code. The
 * last test writes such a font to disk and follows the reason out through UiFont.Check.
 */
using static EchoMaze.Desktop.Tests.FontFixtures;

namespace EchoMaze.Desktop.Tests;

/// <summary>
/// The font check stands between a font file and the rasteriser, which trusts every offset it reads:
/// each of these files would make it read outside the file (or recurse for ever) and take the process down.
/// </summary>
public class FontCheckTests
{
    public static TheoryData<string, byte[], string> DamagedBundledFonts()
    {
        // These positions are looked up once in the sound font and hold in each row, because With
        // changes a copy of the same length and moves nothing.
        byte[] real = Bundled();
        var (cmap, _, _) = Table(real, "cmap");
        var (hmtx, _, hmtxRecord) = Table(real, "hmtx");
        var (cff, _, cffRecord) = Table(real, "CFF ");
        var (maxp, _, _) = Table(real, "maxp");
        var (hhea, _, _) = Table(real, "hhea");
        // A table's record keeps the offset at +8 and the length at +12, so 'CFF ' moved to 16
        // bytes before the end starts inside the file but ends outside it. Where a row changes two
        // fields, the second keeps another rule satisfied: for 3600 glyphs, one long metric needs
        // only 4 + 3599 × 2 = 7202 bytes of 'hmtx', so the charstrings are what is reported.
        return new()
        {
            { "the CFF outlines' offset past the end", With(real, f => U32(f, cffRecord + 8, (uint)real.Length - 16)), "runs past the end of the file" },
            { "the metrics' offset past the end", With(real, f => U32(f, hmtxRecord + 8, 0xFFFFFF00)), "runs past the end of the file" },
            { "the metrics at the file's end, too short", With(real, f => { U32(f, hmtxRecord + 8, (uint)real.Length - 8); U32(f, hmtxRecord + 12, 8); }), "'hmtx' table holds 8 bytes" },
            { "more long metrics than glyphs", With(real, f => U16(f, hhea + 34, 0xFFFF)), "horizontal metrics" },
            { "the CharStrings offset past the CFF table", With(real, f => U32(f, CharStringsOperand(f), 0x7FFF0000)), "runs past the end of its table" },
            { "a CFF header size that skips into the outlines", With(real, f => f[cff + 2] = 0xFF), "'CFF '" },
            { "more glyphs than charstrings", With(real, f => { U16(f, maxp + 4, 3600); U16(f, hhea + 34, 1); }), "charstrings for 3600 glyphs" },
            { "a character map into glyphs that do not exist", With(real, f => { U16(f, maxp + 4, 50); U16(f, hhea + 34, 50); }), "the character map sends" },
            { "a header that is not one", With(real, f => U32(f, Table(f, "head").Offset + 12, 0)), "not a font header" },
            { "no character map", With(real, f => f[Table(f, "cmap").Record] = (byte)'x'), "no 'cmap' table" },
            { "a table count past the directory", With(real, f => U16(f, 4, 0xFFFF)), "table directory" },
            { "a character map subtable past the table", With(real, f => U32(f, cmap + 8, 0x00FFFFFF)), "runs past the end of its table" },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedBundledFonts))]
    public void A_damaged_bundled_font_is_refused_with_the_reason(string what, byte[] font, string reason)
    {
        string? problem = OpenTypeCheck.Problem(font);

        Assert.True(problem is not null, what);
        Assert.Contains(reason, problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// Glyph 1 fills 30 bytes, and g[13] is the low byte of its instruction length: at 2, the flags
    /// are read from byte 16 and the 12 coordinate bytes end at 31. In the last row two contours
    /// end at points 2 and 0. The slack raises only the last 'loca' entry, from 46 to 110 bytes.
    /// </summary>
    public static TheoryData<string, byte[], string> DamagedTrueTypeFonts() => new()
    {
        { "a glyph made of itself", TinyTrueType(componentOf2: 2), "contains itself" },
        { "a glyph made of a glyph that does not exist", TinyTrueType(componentOf2: 9), "does not exist" },
        { "outlines that run past 'glyf'", TinyTrueType(glyfSlack: 64), "past the end of 'glyf'" },
        { "instructions that push the coordinates past the glyph", TinyTrueType(change: g => g[13] = 2), "coordinates run past its end" },
        { "contours that fall", TinyTrueType(change: g => { g[10] = 0; g[11] = 2; g[1] = 2; }), "contours do not rise" },
    };

    [Theory]
    [MemberData(nameof(DamagedTrueTypeFonts))]
    public void A_damaged_truetype_font_is_refused_with_the_reason(string what, byte[] font, string reason)
    {
        string? problem = OpenTypeCheck.Problem(font);

        Assert.True(problem is not null, what);
        Assert.Contains(reason, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void Sound_fonts_pass_the_check()
    {
        Assert.Null(OpenTypeCheck.Problem(Bundled()));
        Assert.Null(OpenTypeCheck.Problem(TinyTrueType()));
        Assert.True(OpenTypeCmap.TryRead(TinyTrueType(), out var mapped, out _));
        // The closing 0xFFFF segment leads to glyph 0, so it must not count as a mapped character.
        Assert.Equal([(int)'A', 'B'], mapped.Order());
    }

    [Fact]
    public void A_font_refused_by_the_check_makes_the_loader_fall_back_with_the_reason()
    {
        string folder = Directory.CreateTempSubdirectory("echomaze-font-").FullName;
        try
        {
            string path = Path.Combine(folder, "bad.otf");
            File.WriteAllBytes(path, TinyTrueType(componentOf2: 2));

            // Only 'A' (65) is asked for, and it maps to the sound glyph 1, yet the fault in glyph
            // 2 refuses the whole file.
            string? problem = UiFont.Check(path, [65], out _, out _);

            Assert.Equal("damaged or not a font (glyph 2 contains itself)", problem);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
