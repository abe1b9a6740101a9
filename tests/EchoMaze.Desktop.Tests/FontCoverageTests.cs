/*
 * Holds three things together: the characters the game's texts use, the codepoints
 * TextCodepoints.ForGame loads, and the characters the bundled font maps. OpenTypeCmap.TryRead
 * gives the font's side straight from its bytes, while UiFont.Check works from a path and reports
 * a problem and the missing characters separately. The remaining tests pass both readers damaged
 * or absent files and expect a reason rather than an exception.
 */
using System.Text;

namespace EchoMaze.Desktop.Tests;

public class FontCoverageTests
{
    private static readonly string BundledFont = Path.Combine(AppContext.BaseDirectory, "assets", UiFont.FileName);

    public static TheoryData<string, string> TableTexts()
    {
        var data = new TheoryData<string, string>();
        // Each entry gives one row per language, so a failure names both the text and the language
        // that lacks a character.
        foreach (var (name, text) in Game.GameTexts.All)
        {
            data.Add(name + " (ja)", text.Japanese);
            data.Add(name + " (en)", text.English);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(TableTexts))]
    public void Every_text_of_the_table_is_loaded_at_start_up_and_has_its_glyphs_in_the_bundled_font(string name, string text)
    {
        var loaded = TextCodepoints.ForGame().ToHashSet();
        Assert.True(OpenTypeCmap.TryRead(File.ReadAllBytes(BundledFont), out var mapped, out string? error), error);

        // Runes keep a surrogate pair together as one codepoint, and control characters such as
        // line breaks are left out because they need no glyph.
        var runes = text.EnumerateRunes().Where(r => !Rune.IsControl(r)).ToList();
        // The two checks stay apart because their remedies differ: here the start-up list lacks
        // the character, below the font file does.
        Assert.All(runes, r => Assert.True(loaded.Contains(r.Value), $"{name}: {r} is not loaded at start-up"));
        Assert.All(runes, r => Assert.True(mapped.Contains(r.Value), $"{name}: the font lacks {r}; run tools/make-font-subset.sh"));
    }

    [Theory]
    [InlineData("（1 / 3）")]
    [InlineData("仲間がきました！")]
    [InlineData("子供が鬼に襲われてしまいました。")]
    [InlineData("Defeat STRONG enemies!")]
    public void The_game_texts_characters_are_among_those_loaded(string text)
    {
        var codepoints = TextCodepoints.ForGame();

        Assert.All(text.EnumerateRunes(), r => Assert.Contains(r.Value, codepoints));
    }

    [Fact]
    public void The_bundled_font_is_copied_beside_the_program_with_its_licence_and_has_a_glyph_for_every_character_loaded()
    {
        Assert.True(File.Exists(BundledFont), $"{BundledFont} is missing from the output");
        Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(BundledFont)!, "OFL.txt")), "the font's licence is missing");

        string? problem = UiFont.Check(BundledFont, TextCodepoints.ForGame(), out byte[] data, out var missing);

        Assert.Null(problem);
        // The limit is 3 × 1024 × 1024 = 3,145,728 bytes, so a font that was not cut down to a
        // subset is likely to show up here.
        Assert.True(data.Length < 3 * 1024 * 1024, $"the font has grown to {data.Length} bytes");
        // A null problem does not mean full coverage: characters without a glyph come back in this
        // list, which has to be checked as well.
        Assert.True(missing.Count == 0,
            "the font lacks " + string.Join(" ", missing.Select(char.ConvertFromUtf32)) + "; run tools/make-font-subset.sh");
    }

    [Fact]
    public void The_character_map_reader_sees_kana_kanji_and_full_width_marks_in_the_bundled_font_and_not_what_it_lacks()
    {
        Assert.True(OpenTypeCmap.TryRead(File.ReadAllBytes(BundledFont), out var mapped, out string? error), error);

        Assert.All("Aa0（）！ミ救鬼".EnumerateRunes(), r => Assert.Contains(r.Value, mapped));
        // The absent characters matter as much as the present ones: a reader that reported
        // everything as mapped would pass the line above.
        Assert.DoesNotContain(0x1F600, mapped); // an emoji
        Assert.DoesNotContain(0x0416, mapped); // Cyrillic, never kept
    }

    /// <summary>
    /// The rows fail at different depths: no bytes at all, fewer than the 12 bytes of a font
    /// header, text, a real font whose later bytes are gone, and a bare header announcing 65535
    /// table records that do not follow.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFonts()
    {
        byte[] real = File.ReadAllBytes(BundledFont);
        return new()
        {
            { "empty", [] },
            { "too short", [0x4F, 0x54, 0x54, 0x4F, 0, 1] },
            { "not a font", Encoding.ASCII.GetBytes("<html>404 not found</html>") },
            { "cut short", real[..400] },
            { "table count past the end", [0x00, 0x01, 0x00, 0x00, 0xFF, 0xFF, 0, 0, 0, 0, 0, 0] },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFonts))]
    public void A_damaged_font_file_is_refused_with_a_reason_instead_of_being_read_past_its_end(string what, byte[] data)
    {
        Assert.False(OpenTypeCmap.TryRead(data, out var mapped, out string? error), what);
        Assert.False(string.IsNullOrEmpty(error));
        // A refusal must also leave the set empty, not half filled with what was read before the
        // fault.
        Assert.Empty(mapped);
    }

    [Fact]
    public void A_missing_or_damaged_font_file_is_named_as_such()
    {
        string folder = Directory.CreateTempSubdirectory("echomaze-font-").FullName;
        try
        {
            string damaged = Path.Combine(folder, "broken.otf");
            File.WriteAllBytes(damaged, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13]);

            Assert.Equal("file not found", UiFont.Check(Path.Combine(folder, "none.otf"), [65], out _, out _));
            // .NET reports a missing folder with a different exception from a missing file, and
            // both must end in the same reason.
            Assert.Equal("file not found", UiFont.Check(Path.Combine(folder, "no folder", "none.otf"), [65], out _, out _));
            Assert.StartsWith("damaged or not a font", UiFont.Check(damaged, [65], out _, out _));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
