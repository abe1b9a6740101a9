using System.Numerics;
using EchoMaze.Engine;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace EchoMaze.Desktop;

/// <summary>What the gamepads did since the last drawn frame: the left stick (x right, y up), A and Start.</summary>
public readonly record struct GamepadInput(Vector2 Stick, bool ConfirmPressed, bool PausePressed);

/// <summary>
/// Reads every connected gamepad each drawn frame, so a pad plugged in or pulled out mid-game simply starts
/// or stops counting (each change is logged once). The first pad whose stick is out of rest steers.
/// </summary>
public sealed class Gamepads
{
    public const int MaxPads = 4;

    private readonly bool[] connected = new bool[MaxPads];
    private readonly LogSink? log;

    public Gamepads(LogSink? log) => this.log = log;

    public GamepadInput Read()
    {
        var stick = Vector2.Zero;
        bool confirm = false, pause = false;
        for (int pad = 0; pad < MaxPads; pad++)
        {
            bool available = Rl.IsGamepadAvailable(pad);
            if (available != connected[pad])
            {
                connected[pad] = available;
                log?.Write(LogLevel.Info, available
                    ? $"gamepad {pad} connected: {Rl.GetGamepadName_(pad)}"
                    : $"gamepad {pad} disconnected");
            }

            if (!available)
            {
                continue;
            }

            // Raylib's stick y grows downwards; the game's steering grows upwards.
            var s = new Vector2(Rl.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Rl.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            if (stick == Vector2.Zero && s.LengthSquared() > 0.0625f)
            {
                stick = s;
            }

            confirm |= Rl.IsGamepadButtonPressed(pad, GamepadButton.RightFaceDown);
            pause |= Rl.IsGamepadButtonPressed(pad, GamepadButton.MiddleRight);
        }

        return new GamepadInput(stick, confirm, pause);
    }
}
