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
        segments.AddRange(SegmentDigits.Add(GameObject, Number, PlateOffset, 1, WaitingInk));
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
}
