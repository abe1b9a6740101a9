using EchoMaze.Engine;
using EchoMaze.Game;

namespace EchoMaze.Desktop;

/// <summary>
/// Turns the window's mouse and keys into the engine's input: the mouse is finger 0 of the touch list,
/// the direction keys a steering finger. A press that lands on a button goes to the button (it is
/// clicked when released over it) and not to the touch list; Enter or Space clicks the primary button.
/// Losing the window's focus lifts every finger, as a phone does when a call comes in.
/// </summary>
public sealed class InputAdapter
{
    private readonly KeyboardFinger keys = new();
    private UIButton? pressed;
    private bool wasFocused = true;

    /// <summary>The button held down under the mouse right now (drawn pushed in), or null.</summary>
    public UIButton? Pressed => pressed is { IsActiveAndEnabled: true } ? pressed : null;

    /// <summary>Reports one frame's window input; call once per frame before the engine steps.</summary>
    public void Apply(GameEngine engine, in WindowInput input)
    {
        var state = InputState.Of(engine);
        state.IsOverUi ??= point => UIButton.At(engine, point) is not null;
        var feed = state.Feed;
        var mouse = InputFeed.FromTopLeft(input.Mouse.X, input.Mouse.Y, input.WindowSize.Y);

        if (!input.Focused)
        {
            if (wasFocused)
            {
                feed.CancelAll();
                keys.Forget();
                pressed = null;
            }

            wasFocused = false;
            state.BeginFrame();
            return;
        }

        wasFocused = true;
        if (input.MousePressed)
        {
            pressed = UIButton.At(engine, mouse);
        }

        feed.MouseAsFinger(mouse, input.MousePressed, input.MouseReleased);
        // In the hub the keys pick stages: Right should bring the next stage, which a drag to the left does.
        bool swap = engine.Scenes.ActiveSceneName == GameScenes.Scenario;
        keys.Update(feed, swap ? input.Right : input.Left, swap ? input.Left : input.Right, input.Up, input.Down, input.WindowSize);
        state.BeginFrame();

        if (input.MouseReleased && pressed is not null)
        {
            var button = pressed;
            pressed = null;
            if (button.IsActiveAndEnabled && button.Contains(mouse, input.WindowSize))
            {
                Click(engine, button);
            }
        }

        if (input.ConfirmPressed && UIButton.Primary(engine) is { } primary)
        {
            Click(engine, primary);
        }
    }

    /// <summary>A fault in what a button does is logged like a fault in a component hook; the game goes on.</summary>
    private static void Click(GameEngine engine, UIButton button)
    {
        try
        {
            button.Click();
        }
        catch (Exception e) when (engine.CatchHookExceptions)
        {
            engine.Log.Write(LogLevel.Error, $"{button.GameObject.Name} click: {e}");
        }
    }
}
