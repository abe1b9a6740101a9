/*
 * Checks that PoseHistory draws tracked objects smoothly between physics steps and keeps their
 * poses apart when tracks end. A StepMover shifts its object by a fixed amount in each
 * FixedUpdate, so the expected motion is known exactly. The tests first step the engine, then set
 * Blend, then ask for DrawPose, as the pose drawn depends on both the recorded steps and the
 * blend.
 */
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
            // Pictures come at 144 a second and steps at 50, so in many pictures no step is due
            // and only the blend moves the object on.
            for (int due = clock.Advance(drawn / 144.0); due > 0; due--)
            {
                engine.Step(FixedFrameClock.FrameTime);
                clock.FrameDone();
            }

            history.Blend = clock.Blend;
            float x = history.DrawPose(shot.Transform).Position.X;
            // The first step of 0.02 s is not complete until picture 3 (3 / 144 ≈ 0.0208), so
            // motion cannot be even from the start; the first ten pictures are left out.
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

    [Fact]
    public void Tracks_that_end_in_the_middle_leave_every_other_track_its_own_poses()
    {
        // The same shots twice, more than the first store holds: in one engine two of them are tracked too and
        // end half way (one untracked, one destroyed), so that others move into their places; in the other
        // they were never tracked.
        var (churned, churnedShots) = Shots(trackAll: true);
        var (plain, plainShots) = Shots(trackAll: false);
        var churnedHistory = PoseHistory.Of(churned);
        var plainHistory = PoseHistory.Of(plain);
        for (int frame = 1; frame <= 60; frame++)
        {
            if (frame == 20)
            {
                churnedHistory.Untrack(churnedShots[0].Transform);
                churned.Destroy(churnedShots[2]);
            }

            churned.Step(FixedFrameClock.FrameTime);
            plain.Step(FixedFrameClock.FrameTime);
            // The blend runs through 0.25, 0.5, 0.75 and 0, so poses on a step and between steps
            // are both compared.
            churnedHistory.Blend = plainHistory.Blend = (frame % 4) / 4f;
            // The index goes 1, 3, 4, 5 and on to 39, passing over shots 0 and 2, whose tracks end
            // at frame 20.
            for (int i = 1; i < churnedShots.Length; i += i == 1 ? 2 : 1)
            {
                Assert.Equal(plainHistory.DrawPose(plainShots[i].Transform), churnedHistory.DrawPose(churnedShots[i].Transform));
            }
        }

        Assert.Equal(churnedShots.Length - 2, churnedHistory.Count);
        Assert.Equal(churnedShots[0].Transform.Position, churnedHistory.DrawPose(churnedShots[0].Transform).Position);
    }

    private static (GameEngine Engine, GameObject[] Shots) Shots(bool trackAll)
    {
        var engine = new GameEngine();
        var shots = new GameObject[40];
        for (int i = 0; i < shots.Length; i++)
        {
            shots[i] = new GameObject($"Shot {i}");
            // Each shot gets its own speed, shot 3 for instance (0.04, 0.015, 0), so a pose taken
            // from another shot's track would show up as a difference.
            shots[i].AddComponent<StepMover>().PerStep = new Vector3(0.01f * (i + 1), 0.005f * i, 0);
            if (trackAll || i is not (0 or 2))
            {
                PoseHistory.Of(engine).TrackBody(shots[i].Transform);
            }
        }

        return (engine, shots);
    }

    private sealed class StepMover : Component
    {
        public Vector3 PerStep { get; set; }

        protected internal override void FixedUpdate() => Transform.Position += PerStep;
    }
}
