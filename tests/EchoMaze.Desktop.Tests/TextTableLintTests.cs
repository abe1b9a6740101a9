using EchoMaze.Game;

namespace EchoMaze.Desktop.Tests;

/// <summary>
/// Keeps the player's texts in one table: a Japanese string anywhere else in the game's code is a text
/// that the font tool, the coverage check and the fit check would not see.
/// </summary>
public sealed class TextTableLintTests
{
    [Fact]
    public void Every_Japanese_string_of_the_game_is_a_text_of_the_table()
    {
        var table = GameTexts.All.SelectMany(static t => t.Text.Forms).Select(Normal).ToHashSet(StringComparer.Ordinal);

        var outside = TextCodepoints.StringsOf(typeof(GameTexts).Assembly)
            .Where(static s => s.Any(IsJapanese))
            .Where(s => !table.Contains(Normal(s)))
            .Distinct(StringComparer.Ordinal)
            .ToList();

        Assert.True(outside.Count == 0,
            "Japanese texts outside the text table: " + string.Join(", ", outside.Select(static s => $"\"{s}\""))
            + ". Add each to src/EchoMaze.Game/stage/GameTexts.cs, e.g. public static readonly LocalText Name = new(\"日本語\", \"English\");,"
            + " and read it as GameTexts.Name.Text (not LocalizeText.Get).");
    }

    private static string Normal(string text) => text.ReplaceLineEndings("\n");

    /// <summary>Kana, kanji and the full-width forms; not the ideographic space the maze printer draws with.</summary>
    private static bool IsJapanese(char c) =>
        c is (>= '\u3040' and <= '\u30FF') or (>= '\u4E00' and <= '\u9FFF') or (>= '\uFF00' and <= '\uFFEF');
}
