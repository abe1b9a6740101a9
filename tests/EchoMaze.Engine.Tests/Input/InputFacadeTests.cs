/*
 * Checks that the static Input calls read the touch list of the current engine, and that a host
 * step turns queued reports into that list before components update.
 */
using System.Numerics;

namespace EchoMaze.Engine.Tests;

public class InputFacadeTests
{
    private sealed class TouchRecorder : Component
    {
        public List<string> Frames { get; } = [];

        /// <summary>
        /// Reads Input inside the hook, as game code would; a frame without touches or mouse adds
        /// an empty string.
        /// </summary>
        protected internal override void Update()
        {
            var parts = new List<string>();
            for (int i = 0; i < Input.TouchCount; i++)
            {
                var t = Input.GetTouch(i);
                parts.Add($"{t.FingerId} {t.Phase}");
            }

            if (Input.GetMouseButton(0))
            {
                parts.Add("mouse");
            }

            Frames.Add(string.Join("; ", parts));
        }
    }

    [Fact]
    public void The_headless_host_turns_queued_reports_into_the_touch_list_every_frame()
    {
        var host = new HeadlessHost();
        var recorder = new GameObject("recorder").AddComponent<TouchRecorder>();
        var feed = InputState.Of(host.Engine).Feed;

        feed.PointerDown(0, new Vector2(5, 5));
        feed.MouseButtonDown();
        // Two steps for each batch of reports: the first shows the change, the second what remains
        // of it.
        host.Step(2);
        feed.PointerUp(0, new Vector2(5, 5));
        feed.MouseButtonUp();
        host.Step(2);

        Assert.Equal(["0 Began; mouse", "0 Stationary; mouse", "0 Ended", ""], recorder.Frames);
    }

    [Fact]
    public void Every_engine_has_its_own_touch_list()
    {
        var first = new GameEngine();
        InputState.Of(first).Feed.PointerDown(1, Vector2.Zero);
        InputState.Of(first).BeginFrame();
        var second = new GameEngine();

        // The second engine became current when it was made, so its empty list is read here.
        Assert.Equal(0, Input.TouchCount);
        first.MakeCurrent();
        Assert.Equal(1, Input.TouchCount);
    }
}
