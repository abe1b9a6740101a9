using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// Keeps a camera at a fixed height above its target and a fixed distance behind it, swinging round
/// behind the target's facing a tenth of the way each frame, and looking at a point just above it.
/// The offsets come from where the scene put the camera and the target.
/// </summary>
public class CameraBehavior : Component
{
    public const float upOffset = 0.1f;

    public GameObject? Target;

    private float back;
    private float up;

    protected override void Start()
    {
        if (Target is null)
        {
            return;
        }

        var offset = Transform.Position - Target.Transform.Position;
        back = offset.Z;
        up = offset.Y;
    }

    protected override void Update()
    {
        if (Target is null || !Target.IsAlive)
        {
            return;
        }

        var t = Target.Transform.Position;
        var f = Target.Transform.Forward;
        var u = Vector3.UnitY;
        var c = Transform.Position;
        var d = t + (back * f) + (up * u);
        var s = Slerp(c, d, 0.1f);
        var h = new Vector3(t.X - s.X, 0, t.Z - s.Z);
        h = h.Length() > 0.00001f ? Vector3.Normalize(h) : Vector3.Zero;
        Transform.Position = t + (back * h) + (up * u);
        // The camera this behaviour drives: its own object's (a virtual camera or the main camera).
        Transform.Rotation = Quat.LookRotation(t + new Vector3(0, upOffset, 0) - Transform.Position, u);
        // Drawn where it stands to the target's drawn pose, so the target does not judder in the picture.
        PoseHistory.Of(GameObject.Engine).Follow(Transform, Target.Transform);
    }

    /// <summary>Turns <paramref name="a"/> towards <paramref name="b"/> by the fraction t of the angle between them, blending their lengths linearly.</summary>
    internal static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        float la = a.Length(), lb = b.Length();
        float length = la + ((lb - la) * t);
        if (la < 1e-6f || lb < 1e-6f)
        {
            return Vector3.Lerp(a, b, t);
        }

        var na = a / la;
        var nb = b / lb;
        float dot = Math.Clamp(Vector3.Dot(na, nb), -1f, 1f);
        float angle = MathF.Acos(dot);
        if (angle < 1e-5f)
        {
            return na * length;
        }

        var axis = Vector3.Cross(na, nb);
        if (axis.LengthSquared() < 1e-12f)
        {
            // Opposite directions: any axis at right angles will do.
            axis = Vector3.Cross(na, MathF.Abs(na.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        }

        var rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * t);
        return Vector3.Transform(na, rotation) * length;
    }
}
