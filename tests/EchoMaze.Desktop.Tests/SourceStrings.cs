/*
 * Walks C# source once from left to right and collects the text of its string literals. Literals
 * looks at the character at the current index and hands over to the code for a comment, a
 * character literal or a string, each of which moves the index past what it consumed. That is why
 * a quote in a comment opens no string, and a // inside a string starts no comment. Unclosed
 * constructs run to the end of the source instead of throwing.
 */
using System.Text;

namespace EchoMaze.Desktop.Tests;

/// <summary>
/// Pulls the string literals out of C# source text: regular, verbatim, raw and interpolated strings
/// (the interpolation holes included, which only makes the check stricter), skipping comments and
/// character literals. Enough of the language to audit texts; not a compiler.
/// </summary>
internal static class SourceStrings
{
    public static List<string> Literals(string source)
    {
        var found = new List<string>();
        int i = 0;
        while (i < source.Length)
        {
            char c = source[i];
            if (c == '/' && At(source, i + 1) == '/')
            {
                i = source.IndexOf('\n', i) is var end and >= 0 ? end : source.Length;
            }
            else if (c == '/' && At(source, i + 1) == '*')
            {
                i = source.IndexOf("*/", i + 2, StringComparison.Ordinal) is var end and >= 0 ? end + 2 : source.Length;
            }
            else if (c == '\'')
            {
                i = SkipCharLiteral(source, i);
            }
            else if (c == '"' || (c is '@' or '$' && StartsString(source, i)))
            {
                i = ReadString(source, i, found);
            }
            else
            {
                i++;
            }
        }

        return found;
    }

    /// <summary>
    /// Gives '\0' past the end, so that looking ahead needs no bounds check.
    /// </summary>
    private static char At(string s, int i) => i < s.Length ? s[i] : '\0';

    private static bool StartsString(string s, int i)
    {
        while (i < s.Length && s[i] is '@' or '$')
        {
            i++;
        }

        return At(s, i) == '"';
    }

    private static int SkipCharLiteral(string s, int i)
    {
        i++;
        while (i < s.Length && s[i] != '\'')
        {
            // A backslash takes the next character with it, so the quote in '\'' does not end the
            // literal early.
            i += s[i] == '\\' ? 2 : 1;
        }

        return i + 1;
    }

    /// <summary>
    /// Expects i on a quote, or on a run of @ and $ that leads to one; the prefix loop has no
    /// bounds check of its own. Adds one text to found and returns the index after the literal,
    /// which may lie past the end of the source.
    /// </summary>
    private static int ReadString(string s, int i, List<string> found)
    {
        bool verbatim = false;
        while (s[i] is '@' or '$')
        {
            verbatim |= s[i] == '@';
            i++;
        }

        int quotes = 0;
        while (At(s, i + quotes) == '"')
        {
            quotes++;
        }

        var text = new StringBuilder();
        if (quotes >= 3)
        {
            // The closing fence is as long as the opening one, so shorter runs of quotes stay in
            // the text. Line breaks and indentation are kept as written.
            string fence = new('"', quotes);
            int end = s.IndexOf(fence, i + quotes, StringComparison.Ordinal);
            end = end < 0 ? s.Length : end;
            found.Add(s[(i + quotes)..end]);
            return end + quotes;
        }

        if (quotes == 2)
        {
            found.Add("");
            return i + 2;
        }

        i++;
        while (i < s.Length)
        {
            char c = s[i];
            // Must come before the test for a closing quote: in @"a""b" the pair stands for one
            // quote and the text is a"b.
            if (verbatim && c == '"' && At(s, i + 1) == '"')
            {
                text.Append('"');
                i += 2;
            }
            else if (c == '"' || (!verbatim && c == '\n'))
            {
                break;
            }
            else if (!verbatim && c == '\\')
            {
                text.Append(Unescape(At(s, i + 1)));
                i += 2;
            }
            else
            {
                text.Append(c);
                i++;
            }
        }

        found.Add(text.ToString());
        return i + 1;
    }

    private static char Unescape(char c) => c switch
    {
        'n' => '\n',
        'r' => '\r',
        't' => '\t',
        '0' => '\0',
        _ => c,
    };
}
