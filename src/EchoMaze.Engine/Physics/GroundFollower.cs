using System.Numerics;

namespace EchoMaze.Engine;

/// <summary>
/// Keeps a walking body on the ground over slopes. A walking body's velocity is set only when its
/// steering changes, and it has no gravity (so that it stands still on a stair when stopped); without
/// this, the upward speed a slope gives it on the way up would carry it on into the air at the top, and
/// on the way down it would float off the slope. Before each physics step, while the body moves
/// sideways, it looks at the ground under the point the step carries it to: ground no higher than the
/// feet ends any rise, and ground clearly below the feet draws the body down to it. Climbing itself is
/// left to the contact with the slope.
/// </summary>
public sealed class GroundFollower : Component
{
    /// <summary>How far above the feet the ground is looked for (more than a step of climbing).</summary>
    private const float ProbeLift = 0.5f;

    /// <summary>
    /// Gap under the feet that counts as standing: a capsule resting on a 1:2 slope touches it off its
    /// axis, a few hundredths above the point under its centre.
    /// </summary>
    private const float RestGap = 0.06f;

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
        if (velocity.X == 0 && velocity.Z == 0)
        {
            return;
        }

        float dt = Time.FixedDeltaTime;
        var probe = Transform.Position + new Vector3(velocity.X * dt, FeetHeight + ProbeLift, velocity.Z * dt);
        float? gap = null;
        foreach (var hit in PhysicsWorld.Of(GameObject.Engine).RaycastAll(probe, -Vector3.UnitY, ProbeLift + SnapDistance, hitTriggers: false))
        {
            // Only a floor or slope met from above counts; a ray that starts inside a wall says nothing.
            if (hit.Collider.AttachedRigidbody != rigid && hit.Distance > 1e-3f && hit.Normal.Y > 0.5f)
            {
                gap = hit.Distance - ProbeLift;
                break;
            }
        }

        float vertical = velocity.Y;
        if (gap is not { } g)
        {
            // Nothing to stand on ahead: never rise into the air.
            vertical = MathF.Min(vertical, 0);
        }
        else if (g > RestGap)
        {
            vertical = MathF.Min(vertical, -(g - (RestGap / 2)) / dt);
        }
        else if (g > -0.01f && vertical > 0)
        {
            // The slope has ended: the ground ahead is no higher than the feet.
            vertical = 0;
        }

        if (vertical != velocity.Y)
        {
            rigid.Velocity = velocity with { Y = vertical };
        }
    }
}
