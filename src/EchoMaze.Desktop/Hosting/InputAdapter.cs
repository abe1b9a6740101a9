using System.Numerics;
using EchoMaze.Engine;
using EchoMaze.Game;

namespace EchoMaze.Desktop;

/// <summary>
/// Turns the window's input reports of one game frame into the engine's input: the mouse is finger 0 of
/// the touch list, the direction keys a steering finger. A press that lands on a button goes to the button
/// (it is clicked when released over it) and not to the touch list; Enter or Space clicks the primary
/// button. Losing the window's focus lifts every finger, as a phone does when a call comes in. Keys stay
/// held from game frame to game frame until their release is reported.
/// </summary>
public sealed class InputAdapter
{
    private readonly KeyboardFinger keys = new();
    private readonly StickFinger stickFinger = new();
    private Vector2 stick;
    private UIButton? pressed;
    private HeldKeys held;
    private Vector2 mouse;
    private bool focused = true;

    /// <summary>The button held down under the mouse right now (drawn pushed in), or null.</summary>
    public UIButton? Pressed => pressed is { IsActiveAndEnabled: true } ? pressed : null;

    /// <summary>The direction keys held after the last game frame's reports.</summary>
    public HeldKeys Held => held;

    /// <summary>
    /// Reports one game frame's input; call once per game frame before the engine steps, also with no
    /// reports. <paramref name="steer"/> adds keys held by something other than the player (the autoplay).
    /// </summary>
    public void ApplyFrame(GameEngine engine, IReadOnlyList<HostInput> inputs, Vector2 windowSize, HeldKeys steer = HeldKeys.None)
    {
        var state = InputState.Of(engine);
        state.IsOverUi ??= OverUiOf(engine);
        var feed = state.Feed;
        UIButton? released = null;
        bool confirm = false;
        bool pause = false;
        bool focusLost = false;

        // By index: a foreach over the list's interface would box its enumerator in every frame.
        for (int i = 0; i < inputs.Count; i++)
        {
            var input = inputs[i];
            if (input.Kind == HostInputKind.FocusLost)
            {
                if (focused)
                {
                    feed.CancelAll();
                    keys.Forget();
                    stickFinger.Forget();
                    stick = Vector2.Zero;
                    focusLost = true;
                    pressed = null;
                    held = HeldKeys.None;
                    released = null;
                    confirm = false;
                }

                focused = false;
                continue;
            }

            if (input.Kind == HostInputKind.FocusGained)
            {
                focused = true;
                continue;
            }

            if (!focused)
            {
                continue;
            }

            var at = InputFeed.FromTopLeft(input.Position.X, input.Position.Y, windowSize.Y);
            switch (input.Kind)
            {
                case HostInputKind.MouseMove:
                    mouse = at;
                    feed.MouseMove(at);
                    // Ignored unless the finger is down.
                    feed.PointerMove(InputFeed.MouseFingerId, at);
                    break;
                case HostInputKind.MouseDown:
                    mouse = at;
                    pressed = UIButton.At(engine, at);
                    feed.MouseAsFinger(at, pressed: true, released: false);
                    break;
                case HostInputKind.MouseUp:
                    mouse = at;
                    feed.MouseAsFinger(at, pressed: false, released: true);
                    released = pressed;
                    pressed = null;
                    break;
                case HostInputKind.KeyDown:
                    held |= input.Key;
                    break;
                case HostInputKind.KeyUp:
                    held &= ~input.Key;
                    break;
                case HostInputKind.Confirm:
                    confirm = true;
                    break;
                case HostInputKind.Pause:
                    pause = true;
                    break;
                case HostInputKind.Stick:
                    stick = input.Position;
                    break;
            }
        }

        if (focused)
        {
            var keysDown = held | steer;
            // The scene says which way the keys steer (the hub's carousel mirrors them).
            bool swap = KeyboardSteering.IsMirrored;
            bool left = (keysDown & HeldKeys.Left) != 0, right = (keysDown & HeldKeys.Right) != 0;
            keys.Update(feed, swap ? right : left, swap ? left : right, (keysDown & HeldKeys.Up) != 0, (keysDown & HeldKeys.Down) != 0, windowSize);
            // In the hub a drag to the left brings the next stage; the stick points the way it goes.
            stickFinger.Update(feed, swap ? stick with { X = -stick.X } : stick, windowSize);
        }

        // Before this frame's touches are made: what the pause holds back, it holds back from this frame on.
        if (pause)
        {
            PauseMenu.Toggle(engine);
        }
        else if (focusLost)
        {
            PauseMenu.PauseForFocusLoss(engine);
        }

        state.BeginFrame();

        if (released is not null && released.IsActiveAndEnabled && released.Contains(mouse, windowSize))
        {
            Click(engine, released);
        }

        if (confirm && UIButton.Primary(engine) is { } primary)
        {
            Click(engine, primary);
        }
    }

    // Made apart: a lambda in ApplyFrame would have its captured engine allocated in every frame, made or not.
    private static Func<Vector2, bool> OverUiOf(GameEngine engine) => point => UIButton.At(engine, point) is not null;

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
