/*
 * Guards the game's texts: both language forms must be filled in and take the same numbered
 * placeholders. The check runs once for each name in GameTexts.All, so a text added there is
 * covered without a new case.
 */
using System.Text.RegularExpressions;

namespace EchoMaze.Game.Tests;

public sealed partial class GameTextsTests
{
    public static TheoryData<string> Names() => [.. GameTexts.All.Select(static t => t.Name)];

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_text_has_both_forms_with_the_same_placeholders_and_no_stray_braces(string name)
    {
        // Single also fails when two entries share a name.
        var text = GameTexts.All.Single(t => t.Name == name).Text;

        Assert.All(text.Forms, form => Assert.False(string.IsNullOrWhiteSpace(form), name));
        Assert.Equal(Placeholders(text.Japanese), Placeholders(text.English));
        Assert.All(text.Forms, form => Assert.Equal(form.Count(static c => c == '{'), Placeholders(form).Count));
    }

    [Fact]
    public void A_filled_in_text_takes_invariant_numbers_and_the_platforms_line_breaks()
    {
        LocalizeText.Override = "en";
        try
        {
            Assert.Equal(
                "Your companion has arrived！" + Environment.NewLine + "Cooperate and play again！" + Environment.NewLine + "（1 / 3）",
                GameTexts.CompanionMission.Format(1, 3));
        }
        finally
        {
            // The override is static, so it is cleared even when the assertion throws.
            LocalizeText.Override = null;
        }
    }

    /// <summary>
    /// Sorting lets the two languages place their numbers in a different order, while duplicates
    /// still count.
    /// </summary>
    private static List<string> Placeholders(string form) => [.. PlaceholderPattern().Matches(form).Select(static m => m.Value).Order(StringComparer.Ordinal)];

    /// <summary>
    /// Matches bare numbers only: {0} counts, but the brace of {0:N0} would be reported as stray.
    /// </summary>
    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex PlaceholderPattern();
}
