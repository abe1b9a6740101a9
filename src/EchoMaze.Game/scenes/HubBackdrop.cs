using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// The hub's scenery: maze stones drifting in the dusk around the carousel's helix, and a dotted road
/// joining the symbols. Laid out from a fixed seed of its own generator (never the game's) so every
/// visit looks the same.
/// </summary>
internal static class HubBackdrop
{
    private static readonly Color[] StoneColors =
    [
        Color.FromHex(0x3B4778), Color.FromHex(0x4A5A8C), Color.FromHex(0x34406E), Color.FromHex(0x5B5F8E),
    ];

    public static void Build()
    {
        var root = new GameObject("Backdrop");
        var random = new RandomGenerator(2024);
        for (int i = 0; i < 55; i++)
        {
            float angle = random.Value * MathF.Tau;
            float radius = 17 + (random.Value * 26);
            float z = -5 + (random.Value * 90);
            float size = 0.8f + (random.Value * 2.2f);
            var stone = new GameObject("FloatingStone");
            stone.Transform.SetParent(root.Transform, worldPositionStays: false);
            stone.Transform.LocalPosition = new Vector3(radius * MathF.Sin(angle), radius * MathF.Cos(angle), z);
            stone.Transform.LocalRotation = Quat.Euler(random.Range(0, 360), random.Range(0, 360), random.Range(0, 360));
            var color = StoneColors[random.Range(0, StoneColors.Length)];
            ModelParts.Shape(stone, MeshShape.Box, new Vector3(size, size * 0.5f, size), Vector3.Zero, color);
            ModelParts.Shape(stone, MeshShape.Box, new Vector3(size * 0.92f, size * 0.08f, size * 0.92f), new Vector3(0, size * 0.29f, 0), Color.Lerp(color, Color.White, 0.25f));
            if (i % 3 == 0)
            {
                // Every third stone bobs and rocks slowly; the movers draw no random numbers at all.
                var drift = stone.AddComponent<AutoMove>();
                drift.SpeedVector = new Vector3(0, 0.003f + (i % 4 * 0.001f), 0);
                drift.AngleSpeed = 0.04f;
                drift.IntervalFrameCount = 240 + (i % 5 * 40);
            }
        }

        // Dots halfway between the symbols of the playable stages: the road the player travels.
        for (int i = 0; i < StageController.StageCount; i++)
        {
            float a = (i + 0.5f) * MathF.PI * 0.1f;
            var dot = ModelParts.Part(root, "RoadDot", MeshShape.Sphere, new Vector3(0.16f), new Vector3(6 * MathF.Sin(a), 6 * MathF.Cos(a), (i + 0.5f) * 0.6f), Color.FromHex(0xFFF1C9));
            dot.Emission = 0.7f;
        }
    }
}
