using System.Numerics;
using EchoMaze.Engine;
using Raylib_cs;
using Color = EchoMaze.Engine.Color;
using Rl = Raylib_cs.Raylib;

namespace EchoMaze.Desktop;

/// <summary>
/// Draws the UI layer's images, buttons and texts, in creation order, over the 3D picture. Positions
/// are y-up pixels from the bottom-left, as the UI components keep them. Texts use raylib's built-in
/// font until the game bundles its own, so only texts in plain ASCII show for now.
/// </summary>
public sealed class UiShapesPass : IOverlayPass
{
    public void Draw(GameEngine engine, int width, int height)
    {
        foreach (var component in engine.Components)
        {
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }

            if (component is UIImage image)
            {
                DrawImage(image, height);
            }
            else if (component is UIButton button)
            {
                DrawButton(button, height);
            }
            else if (component is UIText text)
            {
                DrawText(text, height);
            }
        }
    }

    private static Vector2 ToTopLeft(Vector2 p, int height) => new(p.X, height - p.Y);

    private static void DrawImage(UIImage image, int height)
    {
        var c = ToTopLeft(image.Position, height);
        var colour = SceneRenderer.ToRaylib(image.Color);
        var rect = new Rectangle(c.X - (image.Size.X / 2), c.Y - (image.Size.Y / 2), image.Size.X, image.Size.Y);
        float radius = MathF.Min(image.Size.X, image.Size.Y) / 2;
        switch (image.Shape)
        {
            case UIShape.Rectangle:
                Rl.DrawRectangleRec(rect, colour);
                break;
            case UIShape.RoundedRectangle:
                Rl.DrawRectangleRounded(rect, 0.3f, 8, colour);
                break;
            case UIShape.Circle:
                Rl.DrawCircleV(c, radius, colour);
                break;
            case UIShape.Ring:
                Rl.DrawRing(c, MathF.Max(0, radius - image.Thickness), radius, 0, 360, 64, colour);
                break;
        }
    }

    private static void DrawButton(UIButton button, int height)
    {
        var c = ToTopLeft(button.Position, height);
        var size = button.Size;
        var fill = SceneRenderer.ToRaylib(button.Color);
        var shade = SceneRenderer.ToRaylib(Color.Lerp(button.Color, Color.Black, 0.25f));
        float radius = MathF.Min(size.X, size.Y) / 2;
        if (button.Round)
        {
            Rl.DrawCircleV(c + new Vector2(0, 5), radius, shade);
            Rl.DrawCircleV(c, radius, fill);
        }
        else
        {
            var rect = new Rectangle(c.X - (size.X / 2), c.Y - (size.Y / 2), size.X, size.Y);
            Rl.DrawRectangleRounded(rect with { Y = rect.Y + 5 }, 0.35f, 8, shade);
            Rl.DrawRectangleRounded(rect, 0.35f, 8, fill);
        }

        var ink = SceneRenderer.ToRaylib(button.IconColor);
        if (button.Icon == UIIcon.Play)
        {
            float s = radius * 0.45f;
            // raylib wants the corners counter-clockwise on screen.
            Rl.DrawTriangle(c + new Vector2(-s * 0.6f, -s), c + new Vector2(-s * 0.6f, s), c + new Vector2(s, 0), ink);
        }

        if (IsPlain(button.Label))
        {
            int fontSize = (int)Math.Clamp(size.Y * 0.35f, 10, 48);
            int textWidth = Rl.MeasureText(button.Label, fontSize);
            Rl.DrawText(button.Label, (int)(c.X - (textWidth / 2)), (int)(c.Y - (fontSize / 2)), fontSize, ink);
        }
    }

    private static void DrawText(UIText text, int height)
    {
        if (!IsPlain(text.Text))
        {
            return;
        }

        var anchor = ToTopLeft(text.Position, height);
        int fontSize = (int)Math.Clamp(text.FontSize, 6, 200);
        string[] lines = text.Text.Split('\n');
        float top = anchor.Y - (lines.Length * fontSize / 2f);
        var colour = SceneRenderer.ToRaylib(text.Color);
        for (int i = 0; i < lines.Length; i++)
        {
            int width = Rl.MeasureText(lines[i], fontSize);
            float x = text.Alignment switch
            {
                TextAlignment.Left => anchor.X,
                TextAlignment.Right => anchor.X - width,
                _ => anchor.X - (width / 2f),
            };
            Rl.DrawText(lines[i], (int)x, (int)(top + (i * fontSize)), fontSize, colour);
        }
    }

    private static bool IsPlain(string text) => text.Length > 0 && text.All(ch => ch is >= ' ' and < (char)127 or '\n');
}
