using System.Numerics;

namespace EchoMaze.Engine;

/// <summary>
/// Keeps a walking body on the ground over slopes. A walking body's velocity is set only when its
/// steering changes, and it has no gravity (so that it stands still on a stair when stopped); without
/// this, the upward speed a slope gives it on the way up would carry it on into the air at the top, and
/// on the way down it would float off the slope. Before each physics step, while the body moves
/// sideways, it looks at the ground under the point the step carries it to. On a slope the body's rise
/// or fall is set to run along it, so that the slope's contact neither takes anything off the walking
/// speed nor adds to it; flat ground no higher than the feet ends any rise; flat ground clearly below the
/// feet draws the body down to it.
/// <para>
/// Leaving the climb to the slope's contact alone stalled bodies on stairs: the contact turns part of the
/// walking speed into rise and takes the rest away, and a body slower than about 6 units per second along
/// the slope (one that slid along a stair's side wall after a diagonal push into it, having lost the part
/// of its speed into the wall) met a probe that took the rest gap of a capsule on a slope for the slope's
/// end, lost its rise, and gave up a fifth of its speed to the contact in every step until it stood. On
/// the way down, drawing the body into the slope made the contact turn the pull into speed (13.7 units per
/// second after a stair walked at 10).
/// </para>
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

    /// <summary>
    /// Height above its resting point at which a body walks on a slope: touching it, the slope's contact
    /// would take a little of the speed in every step.
    /// </summary>
    private const float SlopeClearance = 0.01f;

    /// <summary>Units per second beyond a slope's own rate at which a body closes a gap over it.</summary>
    private const float CatchUpSpeed = 1f;

    /// <summary>Ground whose normal is at least this upright counts as flat.</summary>
    private const float FlatNormal = 0.999f;

    // Kept from step to step: a body probes the ground in every step it walks.
    private readonly List<RaycastHit> hits = [];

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
        var normal = Vector3.UnitY;
        PhysicsWorld.Of(GameObject.Engine).RaycastAll(probe, -Vector3.UnitY, hits, ProbeLift + SnapDistance, hitTriggers: false);
        foreach (var hit in hits)
        {
            // Only a floor or slope met from above counts; a ray that starts inside a wall says nothing.
            if (hit.Collider.AttachedRigidbody != rigid && hit.Distance > 1e-3f && hit.Normal.Y > 0.5f)
            {
                gap = hit.Distance - ProbeLift;
                normal = hit.Normal;
                break;
            }
        }

        hits.Clear();
        float vertical = velocity.Y;
        if (gap is not { } g)
        {
            // Nothing to stand on ahead: never rise into the air.
            vertical = MathF.Min(vertical, 0);
        }
        else if (normal.Y < FlatNormal)
        {
            // On a slope, up or down: arrive where the body rests on it after this step, at no steeper a
            // rate than the slope asks at this walking speed (plus a little to close a gap).
            float resting = (RoundBottomRadius() * ((1 / normal.Y) - 1)) + SlopeClearance;
            float horizontal = MathF.Sqrt((velocity.X * velocity.X) + (velocity.Z * velocity.Z));
            float steepest = (horizontal * MathF.Sqrt(1 - (normal.Y * normal.Y)) / normal.Y) + CatchUpSpeed;
            vertical = Math.Clamp((resting - g) / dt, -steepest, steepest);
        }
        else if (g > RestGap)
        {
            vertical = MathF.Min(vertical, -(g - (RestGap / 2)) / dt);
        }
        else if (g > -0.01f && vertical > 0)
        {
            // The slope has ended: the ground ahead is flat and no higher than the feet.
            vertical = 0;
        }

        if (vertical != velocity.Y)
        {
            rigid.Velocity = velocity with { Y = vertical };
        }
    }

    /// <summary>Radius of the body's solid capsule, whose round bottom stands off a slope; 0 without one.</summary>
    private float RoundBottomRadius()
    {
        // By index: a foreach over the list's interface would box its enumerator in every step on a slope.
        var components = GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is CapsuleCollider { IsTrigger: false } capsule)
            {
                return capsule.Radius;
            }
        }

        return 0;
    }
}
