using System.Globalization;
using System.Numerics;

namespace EchoMaze.Engine.Tests;

/// <summary>
/// Feeds pointer reports written as short lines ("down 1 10 20; move 1 15 20; up 1 16 22; cancel 1;
/// cancelall; mdown; mup") and prints a frame's touch list as "1 Began 10 20; 2 Moved 5 5".
/// </summary>
internal static class InputScript
{
    public static void Feed(InputFeed feed, string frame)
    {
        foreach (var part in frame.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var w = part.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            int Id() => int.Parse(w[1], CultureInfo.InvariantCulture);
            Vector2 At() => new(float.Parse(w[2], CultureInfo.InvariantCulture), float.Parse(w[3], CultureInfo.InvariantCulture));
            switch (w[0])
            {
                case "down": feed.PointerDown(Id(), At()); break;
                case "move": feed.PointerMove(Id(), At()); break;
                case "up": feed.PointerUp(Id(), At()); break;
                case "cancel": feed.Cancel(Id()); break;
                case "cancelall": feed.CancelAll(); break;
                case "mdown": feed.MouseButtonDown(); break;
                case "mup": feed.MouseButtonUp(); break;
                default: throw new ArgumentException($"unknown report '{part}'");
            }
        }
    }

    public static string Print(InputState input) =>
        string.Join("; ", input.Touches.Select(t => string.Create(
            CultureInfo.InvariantCulture, $"{t.FingerId} {t.Phase} {t.Position.X} {t.Position.Y}")));

    /// <summary>Runs one frame per entry and returns the touch list of each.</summary>
    public static string[] Run(InputState input, params string[] frames)
    {
        var seen = new string[frames.Length];
        for (int i = 0; i < frames.Length; i++)
        {
            Feed(input.Feed, frames[i]);
            input.BeginFrame();
            seen[i] = Print(input);
        }

        return seen;
    }
}
