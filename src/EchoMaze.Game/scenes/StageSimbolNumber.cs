using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// The stage number under a stage symbol, drawn as seven-segment digits on a small plate that does not
/// spin with the model, so it stays readable. Its index comes from the carousel that holds the symbol;
/// the digits take the colour of the symbol's state.
/// </summary>
internal sealed class StageSimbolNumber : Component
{
    /// <summary>Where the plate hangs below the model, towards the camera (−z).</summary>
    public static readonly Vector3 PlateOffset = new(0, -0.82f, -0.3f);

    // Segments a to g: top, upper right, lower right, bottom, lower left, upper left, middle.
    private static readonly byte[] DigitSegments =
    [
        0b0111111, 0b0000110, 0b1011011, 0b1001111, 0b1100110,
        0b1101101, 0b1111101, 0b0000111, 0b1111111, 0b1101111,
    ];

    private const float DigitWidth = 0.17f;
    private const float DigitHeight = 0.30f;
    private const float Stroke = 0.05f;
    private const float DigitGap = 0.09f;

    private static readonly Color ActiveInk = Color.FromHex(0xFFE27A);
    private static readonly Color WaitingInk = Color.FromHex(0xFFFFFF);
    private static readonly Color LockedInk = Color.FromHex(0x8A90A6);

    private readonly List<MeshRenderer> segments = [];
    private StageSimbol? symbol;
    private StageSimbolState? shown;

    /// <summary>The number shown, 0 when none (symbols past the last stage).</summary>
    public int Number { get; private set; }

    protected override void Start()
    {
        symbol = GetComponent<StageSimbol>();
        var holder = GameObject.GetComponentInParent<StageObjectHolder>();
        int index = holder?.IndexOf(GameObject) ?? -1;
        // Past the "to be continued" symbol the road is bare.
        if (index < 0 || index > StageController.StageCount)
        {
            return;
        }

        ModelParts.Part(GameObject, "NumberPlate", MeshShape.Box, new Vector3(0.62f, 0.44f, 0.05f), PlateOffset + new Vector3(0, 0, 0.05f), Color.FromHex(0x2B2F4A));
        if (index + 1 > StageController.StageCount)
        {
            // The symbol past the last stage: three dots for "to be continued".
            for (int i = -1; i <= 1; i++)
            {
                segments.Add(ModelParts.Part(GameObject, "Dot", MeshShape.Sphere, new Vector3(0.11f), PlateOffset + new Vector3(i * 0.2f, 0, 0), WaitingInk));
            }

            return;
        }

        Number = index + 1;
        string digits = Number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        float step = DigitWidth + DigitGap;
        float left = -(digits.Length - 1) * step / 2;
        for (int d = 0; d < digits.Length; d++)
        {
            AddDigit(digits[d] - '0', PlateOffset + new Vector3(left + (d * step), 0, 0));
        }
    }

    protected override void LateUpdate()
    {
        if (symbol is null || shown == symbol.State)
        {
            return;
        }

        shown = symbol.State;
        var ink = symbol.State switch
        {
            StageSimbolState.Active => ActiveInk,
            StageSimbolState.Waiting => WaitingInk,
            _ => LockedInk,
        };
        foreach (var segment in segments)
        {
            segment.Color = ink;
            segment.Emission = symbol.State == StageSimbolState.Deactivate ? 0.1f : 0.6f;
        }
    }

    private void AddDigit(int digit, Vector3 centre)
    {
        float w = DigitWidth, h = DigitHeight, t = Stroke;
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
            if ((DigitSegments[digit] & (1 << s)) != 0)
            {
                segments.Add(ModelParts.Part(GameObject, "Segment", MeshShape.Box, shapes[s].Size, centre + shapes[s].Offset, WaitingInk));
            }
        }
    }
}
