using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// What a projectile's every step reads: how it flies, how long it has lived, whether it sticks to a model,
/// and whether the engine would step it now. A pool keeps these side by side for all its projectiles
/// (<see cref="ProjectileFlock"/>), so a frame of a thousand in flight reads one short table instead of a
/// thousand components; a projectile outside a pool keeps its own.
/// </summary>
internal struct ProjectileState
{
    public Transform? Transform;
    public Projectile? Projectile;
    public Vector3 Velocity;
    public int LifeTime;
    public int MaxLifeTime;
    public bool IsHit;

    /// <summary>Its start step has run (once true, always true).</summary>
    public bool Started;

    /// <summary>Enabled on an object active in the hierarchy: between its OnEnable and its OnDisable.</summary>
    public bool Enabled;

    /// <summary>The engine's own test for whether a component takes its steps.</summary>
    public readonly bool Steps => Started && Enabled;

    /// <summary>One physics step: straight on, or the slower ride of a projectile that sticks to something.</summary>
    public void PhysicsStep()
    {
        if (!IsHit)
        {
            Transform!.Position += Velocity;
            return;
        }

        Projectile!.StuckStep();
    }

    /// <summary>One frame older; gone from play once past its lifetime.</summary>
    public void FrameStep()
    {
        LifeTime++;
        if (LifeTime > MaxLifeTime)
        {
            Projectile!.Expire();
        }
    }
}
