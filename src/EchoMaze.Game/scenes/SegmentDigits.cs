using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>Numbers drawn as seven-segment digits out of thin boxes, readable from afar and in any light.</summary>
internal static class SegmentDigits
{
    /// <summary>Size of one digit at scale 1, and the gap between digits.</summary>
    public const float DigitWidth = 0.17f;
    public const float DigitHeight = 0.30f;
    public const float Stroke = 0.05f;
    public const float DigitGap = 0.09f;

    // Segments a to g: top, upper right, lower right, bottom, lower left, upper left, middle.
    private static readonly byte[] Segments =
    [
        0b0111111, 0b0000110, 0b1011011, 0b1001111, 0b1100110,
        0b1101101, 0b1111101, 0b0000111, 0b1111111, 0b1101111,
    ];

    /// <summary>
    /// Adds the digits of <paramref name="number"/> as children of <paramref name="parent"/>, centred on
    /// <paramref name="centre"/> in its x–y plane, and returns their renderers.
    /// </summary>
    public static List<MeshRenderer> Add(GameObject parent, int number, Vector3 centre, float scale, Color ink)
    {
        var renderers = new List<MeshRenderer>();
        string digits = Math.Abs(number).ToString(System.Globalization.CultureInfo.InvariantCulture);
        float step = (DigitWidth + DigitGap) * scale;
        float left = -(digits.Length - 1) * step / 2;
        for (int d = 0; d < digits.Length; d++)
        {
            AddDigit(parent, digits[d] - '0', centre + new Vector3(left + (d * step), 0, 0), scale, ink, renderers);
        }

        return renderers;
    }

    private static void AddDigit(GameObject parent, int digit, Vector3 centre, float scale, Color ink, List<MeshRenderer> into)
    {
        float w = DigitWidth * scale, h = DigitHeight * scale, t = Stroke * scale;
        var horizontal = new Vector3(w, t, t);
        var vertical = new Vector3(t, (h / 2) + (t / 2), t);
        (Vector3 Offset, Vector3 Size)[] shapes =
        [
            (new(0, h / 2, 0), horizontal),
            (new(w / 2, h / 4, 0), vertical),
            (new(w / 2, -h / 4, 0), vertical),
            (new(0, -h / 2, 0), horizontal),
            (new(-w / 2, -h / 4, 0), vertical),
            (new(-w / 2, h / 4, 0), vertical),
            (new(0, 0, 0), horizontal),
        ];
        for (int s = 0; s < shapes.Length; s++)
        {
            if ((Segments[digit] & (1 << s)) != 0)
            {
                into.Add(ModelParts.Part(parent, "Segment", MeshShape.Box, shapes[s].Size, centre + shapes[s].Offset, ink));
            }
        }
    }
}
