using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// What a projectile's every step reads: how it flies, how long it has lived, whether it sticks to a model,
/// and whether the engine would step it now. A pool keeps these side by side for all its projectiles
/// (<see cref="ProjectileFlock"/>), so a frame of a thousand in flight reads one short table instead of a
/// thousand components; a projectile outside a pool keeps its own. 32 bytes: two to a cache line.
/// </summary>
internal struct ProjectileState
{
    public Transform? Transform;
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

    /// <summary>
    /// One physics step of a projectile in flight, straight on; false for one that sticks to something, whose
    /// slower ride its component works out (<see cref="Projectile.StuckStep"/>).
    /// </summary>
    public readonly bool Fly()
    {
        if (IsHit)
        {
            return false;
        }

        Transform!.Position += Velocity;
        return true;
    }

    /// <summary>One frame older; false once past its lifetime, when it leaves play (<see cref="Projectile.Expire"/>).</summary>
    public bool Age()
    {
        LifeTime++;
        return LifeTime <= MaxLifeTime;
    }
}
