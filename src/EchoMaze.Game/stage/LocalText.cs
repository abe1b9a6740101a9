using System.Globalization;

namespace EchoMaze.Game;

/// <summary>
/// One text of the game in Japanese and English. Line breaks are written "\n" and come out as the
/// platform's; placeholders {0}, {1} are filled with invariant-culture numbers by <see cref="Format"/>.
/// </summary>
/// <param name="Japanese">The Japanese text.</param>
/// <param name="English">The English text.</param>
public sealed record LocalText(string Japanese, string English)
{
    public string Japanese { get; } = Japanese.Replace("\n", Environment.NewLine, StringComparison.Ordinal);

    public string English { get; } = English.Replace("\n", Environment.NewLine, StringComparison.Ordinal);

    /// <summary>The text in the game's language.</summary>
    public string Text => LocalizeText.Get(Japanese, English);

    /// <summary>A text that has no English form: shown in Japanese whatever the language.</summary>
    public static LocalText JapaneseOnly(string japanese) => new(japanese, japanese);

    /// <summary>A text that reads the same in both languages (headings in capitals).</summary>
    public static LocalText Same(string text) => new(text, text);

    /// <summary>The text in the game's language with its placeholders filled in.</summary>
    public string Format(params object[] values) => string.Format(CultureInfo.InvariantCulture, Text, values);

    /// <summary>Both forms, Japanese first.</summary>
    public IEnumerable<string> Forms => [Japanese, English];
}
