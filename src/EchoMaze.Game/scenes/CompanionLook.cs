using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// How a companion tells itself apart from the player and from the other companions: the body's model,
/// translucent and tinted in a hue of its own, with the number of its attempt floating above the head.
/// Only colours and alpha change, so any renderer that honours a mesh's alpha draws it right.
/// </summary>
internal sealed class CompanionLook : Component
{
    /// <summary>How strongly the model's colours lean towards the companion's hue.</summary>
    public const float TintStrength = 0.55f;

    /// <summary>Alpha of the model's parts: the player and the maze show through.</summary>
    public const float BodyAlpha = 0.5f;

    /// <summary>Where the label floats: above the cap, leaning towards the camera (−z).</summary>
    public static readonly Vector3 LabelOffset = new(0, 2.3f, -0.1f);

    /// <summary>One hue per attempt, away from the player's teal suit and the oni's reds.</summary>
    private static readonly Color[] Hues =
    [
        Color.FromHex(0x5AA8FF),
        Color.FromHex(0xB57DFF),
        Color.FromHex(0xFFB53D),
        Color.FromHex(0xFF7EC3),
        Color.FromHex(0x9BE35B),
        Color.FromHex(0xF2F2F2),
    ];

    private Transform? label;

    /// <summary>The attempt shown (1 = the oldest of the companions), 0 before <see cref="Show"/>.</summary>
    public int Attempt { get; private set; }

    public Color Hue => HueOf(Attempt);

    public static Color HueOf(int attempt) => Hues[(Math.Max(attempt, 1) - 1) % Hues.Length];

    /// <summary>Tints the model and puts up the label of <paramref name="attempt"/>.</summary>
    public void Show(int attempt)
    {
        Attempt = attempt;
        var hue = HueOf(attempt);
        var model = Transform.Find("Model");
        if (model is not null)
        {
            foreach (var part in model.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                // The ground shadow stays a shadow, only fainter.
                part.Color = part.Shape == MeshShape.Disc
                    ? part.Color with { A = part.Color.A * BodyAlpha }
                    : Color.Lerp(part.Color, hue, TintStrength) with { A = BodyAlpha };
                part.Emission = MathF.Max(part.Emission, 0.15f);
            }
        }

        var plate = new GameObject("AttemptLabel");
        plate.Transform.SetParent(Transform, worldPositionStays: false);
        plate.Transform.LocalPosition = LabelOffset;
        plate.Transform.LocalRotation = Quat.Euler(35, 0, 0);
        var back = ModelParts.Shape(plate, MeshShape.Box, new Vector3(0.5f, 0.5f, 0.04f), new Vector3(0, 0, 0.04f), Color.Lerp(hue, Color.Black, 0.35f).WithAlpha(0.85f));
        back.Emission = 0.3f;
        foreach (var segment in SegmentDigits.Add(plate, attempt, Vector3.Zero, 1.1f, Color.White))
        {
            segment.Emission = 0.8f;
        }

        label = plate.Transform;
    }

    protected override void LateUpdate()
    {
        // The body mirrors itself in x to face right; the label turns back so its digits never read backwards.
        if (label is not null)
        {
            float sign = Transform.LocalScale.X < 0 ? -1 : 1;
            label.LocalScale = new Vector3(sign, 1, 1);
        }
    }
}
