using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>The boss HP bar's look: a dark frame at the top centre with a segment per spider and the total.</summary>
internal static class BossHpBarUi
{
    private static readonly Color FrameColor = Color.FromHex(0x1B1D2E, 0.92f);
    private static readonly Color Rim = Color.FromHex(0xFFFFFF, 0.85f);
    private static readonly Color Fill = Color.FromHex(0xB33CF0);
    private static readonly Color Trail = Color.FromHex(0xFFD6F5);

    /// <summary>Builds the bar inside the group shown once the attempt runs.</summary>
    public static BossHpBar Build(GameObject afterStart, int segments = 2)
    {
        var panel = new GameObject("BossHpBar");
        panel.Transform.SetParent(afterStart.Transform, worldPositionStays: false);
        // The bar's parts hang under a body that it shows and hides; the bar itself stays awake.
        var body = new GameObject("BossHpBarBody");
        body.Transform.SetParent(panel.Transform, worldPositionStays: false);
        var rim = Image(body, "BossHpBarRim", new Vector2(0, -78), new Vector2(528, 40), Rim);
        var frame = Image(body, "BossHpBarFrame", new Vector2(0, -82), new Vector2(520, 32), FrameColor);
        foreach (var part in (UIImage[])[rim, frame])
        {
            part.Anchor = new Vector2(0.5f, 1);
            part.Pivot = new Vector2(0.5f, 1);
        }

        var bar = panel.AddComponent<BossHpBar>();
        bar.Panel = body;
        bar.Frame = frame;
        for (int i = 0; i < segments; i++)
        {
            bar.Trails.Add(Segment(frame, "BossHpBarTrail", Trail));
        }

        for (int i = 0; i < segments; i++)
        {
            bar.Fills.Add(Segment(frame, "BossHpBarFill", Fill));
        }

        var text = new GameObject("BossHpText").AddComponent<UIText>();
        text.Transform.SetParent(frame.Transform, worldPositionStays: false);
        text.AnchorMin = Vector2.Zero;
        text.AnchorMax = Vector2.One;
        text.Size = Vector2.Zero;
        text.FontSize = 22;
        text.Color = Color.White;
        bar.HpText = text;
        return bar;
    }

    /// <summary>A segment inside the frame: anchored at its left edge, as tall as the frame less a margin.</summary>
    private static UIImage Segment(UIImage frame, string name, Color color)
    {
        var image = Image(frame.GameObject, name, Vector2.Zero, new Vector2(0, -8), color);
        image.AnchorMin = new Vector2(0, 0);
        image.AnchorMax = new Vector2(0, 1);
        image.Pivot = new Vector2(0, 0.5f);
        return image;
    }

    private static UIImage Image(GameObject parent, string name, Vector2 position, Vector2 size, Color color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var image = go.AddComponent<UIImage>();
        image.Shape = UIShape.Rectangle;
        image.Position = position;
        image.Size = size;
        image.Color = color;
        return image;
    }
}
