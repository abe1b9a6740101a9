using System.Numerics;

namespace EchoMaze.Engine;

/// <summary>
/// Keeps a walking body on the ground when the ground falls away faster than the body sinks, as on
/// stairs going down: before each physics step, if solid ground lies a little below the body's feet and
/// the body is not rising, its vertical speed for the step is raised just enough to reach it. Without it
/// a body pressed down slowly floats off a descending slope and drops at its foot.
/// </summary>
public sealed class GroundFollower : Component
{
    private const float ProbeLift = 0.3f;

    /// <summary>How far below the feet ground is still followed.</summary>
    public float SnapDistance { get; set; } = 0.6f;

    /// <summary>Height of the feet above the object's origin.</summary>
    public float FeetHeight { get; set; }

    protected internal override void FixedUpdate()
    {
        var rigid = GetComponent<Rigidbody>();
        if (rigid is null || rigid.IsKinematic)
        {
            return;
        }

        var velocity = rigid.Velocity;
        if (velocity.Y > 0 || (velocity.X == 0 && velocity.Z == 0))
        {
            return;
        }

        // Probe where the step will carry the body, so the descent keeps pace with the slope.
        var feet = Transform.Position + new Vector3(velocity.X * Time.FixedDeltaTime, FeetHeight + ProbeLift, velocity.Z * Time.FixedDeltaTime);
        float? gap = null;
        foreach (var hit in PhysicsWorld.Of(GameObject.Engine).RaycastAll(feet, -Vector3.UnitY, ProbeLift + SnapDistance, hitTriggers: false))
        {
            if (hit.Collider.AttachedRigidbody != rigid)
            {
                gap = hit.Distance - ProbeLift;
                break;
            }
        }

        if (gap is > 0.01f and var g && g <= SnapDistance)
        {
            float needed = -g / Time.FixedDeltaTime;
            if (needed < velocity.Y)
            {
                rigid.Velocity = velocity with { Y = needed };
            }
        }
    }
}
