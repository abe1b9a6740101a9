using System.Globalization;

namespace EchoMaze.Game.Tests;

/// <summary>Reads the hand-written byte fixtures: hex pairs separated by white space, "#" to end of line a comment.</summary>
public static class HexFixture
{
    public static byte[] Load(string name)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "Fixtures", name);
        var bytes = new List<byte>();
        foreach (string line in File.ReadAllLines(path))
        {
            int comment = line.IndexOf('#');
            string data = comment >= 0 ? line[..comment] : line;
            foreach (string pair in data.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
            {
                bytes.Add(byte.Parse(pair, NumberStyles.HexNumber, CultureInfo.InvariantCulture));
            }
        }

        return [.. bytes];
    }
}
