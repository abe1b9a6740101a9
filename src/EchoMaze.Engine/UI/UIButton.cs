using System.Numerics;

namespace EchoMaze.Engine;

/// <summary>The icons a button can show without text.</summary>
public enum UIIcon
{
    None,
    Play,
}

/// <summary>
/// A control on the screen-space UI layer, positioned in screen pixels (origin bottom-left, y up) by its
/// centre. A press that lands on an active, enabled button goes to it and not to the touch list. The
/// primary button of a screen is also pressed by Enter or Space, as desktop players expect.
/// </summary>
public sealed class UIButton : Component
{
    public Vector2 Position { get; set; }

    public Vector2 Size { get; set; } = new(200, 80);

    public Color Color { get; set; } = Color.White;

    public Color IconColor { get; set; } = Color.Black;

    public UIIcon Icon { get; set; }

    /// <summary>Text on the button; empty for none.</summary>
    public string Label { get; set; } = "";

    /// <summary>Round instead of rectangular (hit testing follows the shape).</summary>
    public bool Round { get; set; }

    /// <summary>Pressed by Enter and Space while it is the first primary button shown.</summary>
    public bool IsPrimary { get; set; }

    /// <summary>What a press does: the operation the scene binds to the control.</summary>
    public Action? OnClick { get; set; }

    public bool Contains(Vector2 point)
    {
        var d = point - Position;
        if (Round)
        {
            float r = MathF.Min(Size.X, Size.Y) / 2;
            return d.LengthSquared() <= r * r;
        }

        return MathF.Abs(d.X) <= Size.X / 2 && MathF.Abs(d.Y) <= Size.Y / 2;
    }

    public void Click() => OnClick?.Invoke();

    /// <summary>The last-created button shown at a screen point (drawn on top), or null.</summary>
    public static UIButton? At(GameEngine engine, Vector2 point)
    {
        UIButton? hit = null;
        foreach (var button in engine.FindAll<UIButton>())
        {
            if (button.IsActiveAndEnabled && button.Contains(point))
            {
                hit = button;
            }
        }

        return hit;
    }

    /// <summary>The first primary button shown, or null.</summary>
    public static UIButton? Primary(GameEngine engine) =>
        engine.FindAll<UIButton>().FirstOrDefault(b => b.IsPrimary && b.IsActiveAndEnabled);
}
