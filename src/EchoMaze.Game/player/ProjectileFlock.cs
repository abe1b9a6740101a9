using System.Runtime.CompilerServices;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// Steps a pool's projectiles from one table, in the order they were made. Made by the pool just before its
/// first projectile, it stands where they stood in the frame's passes, so every other component meets them
/// in the same state as when each stepped itself: a body that fires earlier in a frame sees its bullet age
/// that frame, a stuck shot follows its model after the model moved, and a bullet that ran out is free
/// again for a shot later in the same frame. What a step of a projectile in flight needs sits in its entry;
/// its component is read only for the rare steps (sticking, falling away, running out).
/// </summary>
public sealed class ProjectileFlock : Component
{
    private ProjectileState[] states = [];

    // Read only for the rare steps, so the table keeps to what every step needs.
    private Projectile[] members = [];
    private int count;
    private bool stepping;

    /// <summary>Projectiles stepped here.</summary>
    public int Count => count;

    /// <summary>Room for <paramref name="capacity"/> members without growing the table.</summary>
    public void Reserve(int capacity)
    {
        if (capacity > states.Length)
        {
            Array.Resize(ref states, capacity);
            Array.Resize(ref members, capacity);
        }
    }

    /// <summary>
    /// Steps <paramref name="projectile"/> from now on; it must have been made just now, after every earlier
    /// member (see <see cref="GameEngine.TakeOverFrameSteps"/>).
    /// </summary>
    public void Join(Projectile projectile)
    {
        ArgumentNullException.ThrowIfNull(projectile);
        if (stepping)
        {
            throw new InvalidOperationException($"{this}: a projectile cannot join while the flock steps.");
        }

        GameObject.Engine.TakeOverFrameSteps(projectile);
        if (count == states.Length)
        {
            Reserve(Math.Max(16, count * 2));
        }

        members[count] = projectile;
        projectile.MoveStateTo(this, count, ref states[count]);
        count++;
    }

    internal ref ProjectileState StateAt(int slot) => ref states[slot];

    protected override void FixedUpdate() => StepAll(physics: true);

    protected override void Update() => StepAll(physics: false);

    // Each member the engine would step takes its physics or its frame step, in the order they were made.
    private void StepAll(bool physics)
    {
        stepping = true;
        try
        {
            var table = states;
            var projectiles = members;
            bool guarded = GameObject.Engine.CatchHookExceptions;
            for (int i = 0; i < count; i++)
            {
                ref var s = ref table[i];
                if (!s.Steps)
                {
                    continue;
                }

                if (!guarded)
                {
                    Step(ref s, projectiles, i, physics);
                    continue;
                }

                try
                {
                    Step(ref s, projectiles, i, physics);
                }
                catch (Exception e)
                {
                    Report(projectiles[i], e);
                }
            }
        }
        finally
        {
            stepping = false;
        }
    }

    // The member's component is read only for the rare steps: sticking to a model, and running out.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Step(ref ProjectileState s, Projectile[] projectiles, int i, bool physics)
    {
        if (physics)
        {
            if (!s.Fly())
            {
                projectiles[i].StuckStep();
            }
        }
        else if (!s.Age())
        {
            projectiles[i].Expire();
        }
    }

    // As the engine reports a hook that threw: the one projectile misses its step, the others take theirs.
    private void Report(Projectile projectile, Exception e) =>
        GameObject.Engine.Log.Write(LogLevel.Error, $"{projectile}: {e}");
}
