using EchoMaze.Engine;
using EchoMaze.Game;
using Rl = Raylib_cs.Raylib;

namespace EchoMaze.Desktop.Tests;

/// <summary>A stage started for the window tests, and frames of it drawn and read back.</summary>
internal static class StageFrames
{
    /// <summary>A stage started and stepped a few frames, so that its stones stand in place.</summary>
    public static GameEngine Start(int stage)
    {
        var engine = new GameEngine();
        GameScenes.RegisterAll(engine);
        GameScenes.StartStage(engine, stage);
        for (int i = 0; i < 3; i++)
        {
            engine.Step(1 / 60.0);
        }

        return engine;
    }

    /// <summary>The frame after the batch has baked the stage: the same state drawn twice, the second read back.</summary>
    public static byte[] Render(GameEngine engine, SceneRenderer renderer)
    {
        byte[] rgba = [];
        for (int i = 0; i < 2; i++)
        {
            Rl.BeginDrawing();
            renderer.Render(engine, GameWindow.Width, GameWindow.Height);
            if (i == 1)
            {
                rgba = ScreenCapture.Grab().Rgba;
            }

            Rl.EndDrawing();
        }

        return rgba;
    }
}
