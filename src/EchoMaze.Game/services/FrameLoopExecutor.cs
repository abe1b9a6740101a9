using System.Collections.Concurrent;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// Hands work from other threads to the game's frame loop: SDK callbacks may arrive on threads of their
/// own, but scene objects, sequences and the engine log belong to the game's thread. Anything may
/// <see cref="Enqueue"/> from any thread; the queue is drained once per frame by a
/// <see cref="FrameLoopPump"/> kept across scene loads. There is one executor per engine.
/// </summary>
public sealed class FrameLoopExecutor
{
    private readonly ConcurrentQueue<Action> queue = new();
    private readonly GameEngine engine;
    private FrameLoopPump? pump;

    private FrameLoopExecutor(GameEngine engine) => this.engine = engine;

    /// <summary>Actions waiting for the next frame.</summary>
    public int Pending => queue.Count;

    /// <summary>
    /// The engine's executor, with its pump made sure of. Call it on the game's thread (it may create the
    /// pump's scene object); keep the result to enqueue from other threads.
    /// </summary>
    public static FrameLoopExecutor Of(GameEngine engine)
    {
        var executor = engine.GetService(static e => new FrameLoopExecutor(e));
        executor.EnsurePump();
        return executor;
    }

    /// <summary>Queues an action for the next frame; safe from any thread.</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
    }

    /// <summary>
    /// Runs what was queued before the drain began; an action queued by one of them waits for the next
    /// frame, so a chain of actions cannot hold a frame forever. A failing action is logged and the
    /// others still run.
    /// </summary>
    internal void Drain()
    {
        int count = queue.Count;
        for (int i = 0; i < count && queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                engine.Log.Write(LogLevel.Error, $"frame loop action failed: {e.Message}");
            }
        }
    }

    private void EnsurePump()
    {
        if (Component.Exists(pump))
        {
            return;
        }

        var holder = new GameObject(nameof(FrameLoopPump));
        pump = holder.AddComponent<FrameLoopPump>();
        pump.Executor = this;
        engine.KeepAcrossLoads(holder);
    }
}
