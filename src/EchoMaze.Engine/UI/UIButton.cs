using System.Numerics;

namespace EchoMaze.Engine;

/// <summary>The icons a button can show without text.</summary>
public enum UIIcon
{
    None,
    Play,
}

/// <summary>
/// A control on the UI layer (see <see cref="UIElement"/> for its layout). A press that lands on an active, enabled button goes to it and not to the touch list. The
/// primary button of a screen is also pressed by Enter or Space, as desktop players expect.
/// </summary>
public sealed class UIButton : UIElement
{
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

    public override bool Contains(Vector2 pixel, Vector2 screen)
    {
        var rect = ScreenRect(screen);
        if (Round)
        {
            float r = MathF.Min(rect.Width, rect.Height) / 2;
            return (pixel - rect.Center).LengthSquared() <= r * r;
        }

        return rect.Contains(pixel);
    }

    /// <summary>The sound cue of every press of a button.</summary>
    public const string ClickCue = "button";

    public void Click()
    {
        Sound.Play(ClickCue);
        OnClick?.Invoke();
    }

    /// <summary>The last-created button shown at a window pixel (drawn on top), or null.</summary>
    public static UIButton? At(GameEngine engine, Vector2 pixel)
    {
        UIButton? hit = null;
        var screen = ScreenState.Of(engine).Size;
        foreach (var button in engine.FindAll<UIButton>())
        {
            if (button.IsActiveAndEnabled && button.Contains(pixel, screen))
            {
                hit = button;
            }
        }

        return hit;
    }

    /// <summary>
    /// The first primary button shown and not covered by a control drawn over it (a dialog or a full-screen
    /// card takes Enter and Space away from what lies beneath, as it takes clicks), or null.
    /// </summary>
    public static UIButton? Primary(GameEngine engine)
    {
        var screen = ScreenState.Of(engine).Size;
        return engine.FindAll<UIButton>().FirstOrDefault(b =>
            b.IsPrimary && b.IsActiveAndEnabled && At(engine, b.ScreenRect(screen).Center) == b);
    }
}
