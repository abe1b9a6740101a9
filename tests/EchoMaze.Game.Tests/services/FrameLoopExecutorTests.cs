/*
 * Checks the queue that carries work from other threads to the frame loop. Enqueue may be called
 * from any thread, and the queued actions run when Host.Step plays the next frame on the test's
 * own thread. FrameLoopExecutor.Of gives one executor per engine, and its pump has to survive
 * scene loads for queued work to go on running.
 */
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

public sealed class FrameLoopExecutorTests : GameTest
{
    [Fact]
    public void Actions_from_many_threads_all_run_on_the_frame_loop_in_the_next_frame()
    {
        var executor = FrameLoopExecutor.Of(Engine);
        var ranOn = new List<int>();
        var threads = Enumerable.Range(0, 8).Select(_ => new Thread(() =>
        {
            for (int i = 0; i < 250; i++)
            {
                // The list is not thread-safe; this works only because the actions run on one
                // thread and the workers merely queue them.
                executor.Enqueue(() => ranOn.Add(Environment.CurrentManagedThreadId));
            }
        })).ToList();

        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        // The workers have finished, yet nothing has run: queuing alone must not execute an
        // action.
        Assert.Empty(ranOn);
        Host.Step();

        // 8 threads times 250 actions; a lost entry would lower the count.
        Assert.Equal(2000, ranOn.Count);
        Assert.All(ranOn, id => Assert.Equal(Environment.CurrentManagedThreadId, id));
    }

    [Fact]
    public void An_action_queued_by_an_action_waits_for_the_following_frame()
    {
        var executor = FrameLoopExecutor.Of(Engine);
        var frames = new List<long>();
        executor.Enqueue(() =>
        {
            frames.Add(Engine.Clock.FrameCount);
            executor.Enqueue(() => frames.Add(Engine.Clock.FrameCount));
        });

        // The outer action runs in frame 1 and the inner in frame 2. The third frame shows that
        // neither runs again.
        Host.Step(3);

        Assert.Equal([1L, 2L], frames);
    }

    [Fact]
    public void A_failing_action_is_logged_and_the_rest_still_run()
    {
        var executor = FrameLoopExecutor.Of(Engine);
        bool after = false;
        executor.Enqueue(() => throw new InvalidOperationException("broken"));
        executor.Enqueue(() => after = true);

        Host.Step();

        Assert.True(after);
        Assert.Contains(Engine.Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("broken", StringComparison.Ordinal));
    }

    [Fact]
    public void The_executor_keeps_working_across_scene_loads()
    {
        Engine.Scenes.Register("Scenes/Maze", static () => { });
        var executor = FrameLoopExecutor.Of(Engine);
        bool ran = false;

        Engine.Scenes.LoadSceneNow("Scenes/Maze");
        executor.Enqueue(() => ran = true);
        Host.Step();

        Assert.True(ran);
        Assert.Same(executor, FrameLoopExecutor.Of(Engine));
        // Asking for the executor again and loading a scene must not leave a second pump behind.
        Assert.Single(Engine.FindAll<FrameLoopPump>());
    }
}
