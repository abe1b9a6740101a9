using System.Numerics;

namespace EchoMaze.Engine.Tests;

public class PoseHistoryTests
{
    [Fact]
    public void Anything_moved_in_physics_steps_and_tracked_is_drawn_evenly_and_once_untracked_where_it_is()
    {
        var engine = new GameEngine();
        var shot = new GameObject("Shot");
        shot.AddComponent<StepMover>().PerStep = new Vector3(0.3f, 0, 0);
        var history = PoseHistory.Of(engine);
        history.TrackBody(shot.Transform);
        var clock = new FixedFrameClock();
        var steps = new List<float>();
        float last = 0;
        for (int drawn = 1; drawn <= 144; drawn++)
        {
            for (int due = clock.Advance(drawn / 144.0); due > 0; due--)
            {
                engine.Step(FixedFrameClock.FrameTime);
                clock.FrameDone();
            }

            history.Blend = clock.Blend;
            float x = history.DrawPose(shot.Transform).Position.X;
            if (drawn > 10)
            {
                steps.Add(x - last);
            }

            last = x;
        }

        // 0.3 per 0.02 s step is 15 units a second: a 144th of that in every picture.
        Assert.All(steps, s => Assert.Equal(15f / 144, s, 3));

        history.Untrack(shot.Transform);
        Assert.Equal(shot.Transform.Position, history.DrawPose(shot.Transform).Position);
    }

    private sealed class StepMover : Component
    {
        public Vector3 PerStep { get; set; }

        protected internal override void FixedUpdate() => Transform.Position += PerStep;
    }
}
