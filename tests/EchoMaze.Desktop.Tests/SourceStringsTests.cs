/*
 * Feeds SourceStrings.Literals one snippet for each kind of literal, comment and character literal
 * it must tell apart.
 */
namespace EchoMaze.Desktop.Tests;

public class SourceStringsTests
{
    [Theory]
    [InlineData("var a = \"ミッション\";", "ミッション")]
    [InlineData("x = \"say \\\"hi\\\"\\n\";", "say \"hi\"\n")]
    [InlineData("x = @\"a\"\"b\";", "a\"b")]
    [InlineData("x = $\"（{TryCount} / {level}）\";", "（{TryCount} / {level}）")]
    [InlineData("x = \"\"\"\n  raw \"quoted\" text\n  \"\"\";", "\n  raw \"quoted\" text\n  ")]
    [InlineData("x = '\"'; y = \"after a char\";", "after a char")]
    [InlineData("// \"a comment\"\nz = \"code\";", "code")]
    [InlineData("/* \"a block\" */ z = \"code\";", "code")]
    public void Literals_are_found_with_their_text_and_comments_are_not(string source, string expected)
    {
        // Compares the whole list, so a string wrongly taken from a comment fails as surely as a
        // missing one.
        Assert.Equal([expected], SourceStrings.Literals(source));
    }
}
