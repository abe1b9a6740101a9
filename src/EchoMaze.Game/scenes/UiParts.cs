using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>Small helpers for building the scenes' user interfaces.</summary>
internal static class UiParts
{
    /// <summary>A UI element on a new object, a child of <paramref name="parent"/> when one is given.</summary>
    public static T Element<T>(GameObject? parent, string name, Vector2 position, Vector2 size)
        where T : UIElement, new()
    {
        var go = new GameObject(name);
        if (parent is not null)
        {
            go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        }

        var element = go.AddComponent<T>();
        element.Position = position;
        element.Size = size;
        return element;
    }

    /// <summary>A text that fills its parent element, inset by <paramref name="inset"/> on every side.</summary>
    public static UIText FillText(GameObject parent, string name, float fontSize, Color color, float inset = 0)
    {
        var text = Element<UIText>(parent, name, Vector2.Zero, new Vector2(-2 * inset, -2 * inset));
        text.AnchorMin = Vector2.Zero;
        text.AnchorMax = Vector2.One;
        text.FontSize = fontSize;
        text.Color = color;
        return text;
    }

    /// <summary>
    /// A dim shade over the whole screen that takes every press meant for what lies beneath it (the
    /// carousel, the hub's controls); a press on it does <paramref name="onPress"/>, if anything.
    /// </summary>
    public static void Shade(GameObject parent, float alpha, Action? onPress = null)
    {
        var shade = Element<UIImage>(parent, "Shade", Vector2.Zero, new Vector2(80, 80));
        shade.AnchorMin = Vector2.Zero;
        shade.AnchorMax = Vector2.One;
        shade.Color = Color.Black.WithAlpha(alpha);
        var blocker = shade.GameObject.AddComponent<UIButton>();
        blocker.AnchorMin = Vector2.Zero;
        blocker.AnchorMax = Vector2.One;
        blocker.Size = new Vector2(80, 80);
        blocker.Color = Color.Black.WithAlpha(0f);
        blocker.OnClick = onPress;
    }
}
