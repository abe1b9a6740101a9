using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>Drains the engine's <see cref="FrameLoopExecutor"/> once per frame; created by the executor itself.</summary>
public sealed class FrameLoopPump : Component
{
    internal FrameLoopExecutor? Executor { get; set; }

    protected override void Update() => Executor?.Drain();
}
