using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// A piece broken off a model: it flies off, tumbles, falls under gravity until it lies on the floor below,
/// then shrinks away and is destroyed. Only looks; it takes no part in play.
/// </summary>
public class FallingPart : Component
{
    public const float Gravity = 14f;

    /// <summary>Seconds before the piece starts to shrink, and seconds it takes to vanish.</summary>
    public const float LieSeconds = 1.4f, VanishSeconds = 0.5f;

    public Vector3 Velocity;

    /// <summary>Spin in degrees per second, about a fixed axis.</summary>
    public float Spin = 240;

    public Vector3 SpinAxis = Vector3.UnitZ;

    /// <summary>Height at which it comes to rest.</summary>
    public float FloorY;

    private float age;
    private bool resting;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        age += dt;
        if (!resting)
        {
            Velocity -= new Vector3(0, Gravity * dt, 0);
            var p = Transform.Position + (Velocity * dt);
            if (p.Y <= FloorY)
            {
                p.Y = FloorY;
                resting = true;
            }

            Transform.Position = p;
            Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(SpinAxis, Spin * dt * MathF.PI / 180f) * Transform.Rotation);
        }

        if (age > LieSeconds)
        {
            float left = 1 - ((age - LieSeconds) / VanishSeconds);
            if (left <= 0)
            {
                Destroy(GameObject);
                return;
            }

            Transform.LocalScale = new Vector3(left);
        }
    }
}
