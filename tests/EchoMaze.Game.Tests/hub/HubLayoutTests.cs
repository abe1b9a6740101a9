using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

/// <summary>
/// The hub's controls against the carousel as the camera shows it: wherever the helix turns, the selected
/// stage symbol and its two neighbours (gems and number plates) stay clear of every control.
/// </summary>
public class HubLayoutTests : HubSceneTest
{
    /// <summary>A gem spins inside a sphere of this radius (half the cube's diagonal); the number plate hangs below it.</summary>
    private const float GemRadius = 0.63f;
    private static readonly Vector3 PlateHalfSize = new(0.31f, 0.22f, 0.03f);

    public static TheoryData<int> Stages() => [.. Enumerable.Range(0, 26)];

    [Theory]
    [MemberData(nameof(Stages))]
    public void No_control_covers_the_selected_stage_or_its_neighbours(int stage)
    {
        OpenHubAt(maxStage: 25, current: stage);
        // The camera eases to the symbol; let it settle.
        Host.Step(150);
        var camera = Camera.Main!;
        var screen = ScreenState.Of(Engine).Size;
        var controls = Shown().Select(e => (name: e.Name, rect: e.ScreenRect(screen))).ToList();
        // The play control is offered on every stage, not on the entry past the last one.
        Assert.Equal(stage < 25, controls.Any(c => c.name == "PlayButton"));
        Assert.Contains(controls, c => c.name == "Badge");

        var overlaps = new List<string>();
        for (int index = Math.Max(0, stage - 1); index <= stage + 1; index++)
        {
            var symbol = Holder.StageObjects[index].Transform.Position;
            var parts = new[]
            {
                ("gem", ProjectSphere(camera, symbol, GemRadius)),
                ("plate", Project(camera, symbol + StageSimbolNumber.PlateOffset, PlateHalfSize)),
            };
            foreach (var (part, rect) in parts)
            {
                overlaps.AddRange(controls.Where(c => Overlap(c.rect, rect)).Select(c => $"{c.name} {c.rect} over the {part} of stage {index + 1} {rect}"));
            }
        }

        Assert.True(overlaps.Count == 0, string.Join("; ", overlaps));
    }

    /// <summary>Every control, image and text the hub shows over the carousel: what draws something.</summary>
    private IEnumerable<UIElement> Shown() => Engine.FindAll<UIElement>().Where(e => e.IsActiveAndEnabled && e switch
    {
        UIText text => text.Text.Length > 0 && text.Color.A > 0,
        UIImage image => image.Color.A > 0,
        UIButton button => button.Color.A > 0 || button.Label.Length > 0,
        _ => true,
    });

    /// <summary>The screen square around a world sphere.</summary>
    private static UIRect ProjectSphere(Camera camera, Vector3 centre, float radius)
    {
        var p = camera.WorldToScreenPoint(centre);
        Assert.False(float.IsNaN(p.X), "a symbol near the selection is behind the camera");
        float r = radius / (p.Z * MathF.Tan(camera.FieldOfView * MathF.PI / 360f)) * (Screen.Height / 2);
        return new UIRect(p.X - r, p.Y - r, 2 * r, 2 * r);
    }

    /// <summary>The screen rectangle that a world box covers.</summary>
    private static UIRect Project(Camera camera, Vector3 centre, Vector3 half)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int corner = 0; corner < 8; corner++)
        {
            var offset = new Vector3((corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y, (corner & 4) == 0 ? -half.Z : half.Z);
            var p = camera.WorldToScreenPoint(centre + offset);
            Assert.False(float.IsNaN(p.X), "a symbol near the selection is behind the camera");
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }

        return new UIRect(minX, minY, maxX - minX, maxY - minY);
    }

    private static bool Overlap(UIRect a, UIRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
