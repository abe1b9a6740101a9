using System.Numerics;

namespace EchoMaze.Engine;

/// <summary>Rotation helpers in degrees, in the game's axis convention (see <see cref="Transform"/>).</summary>
public static class Quat
{
    private const float DegToRad = MathF.PI / 180f;
    private const float RadToDeg = 180f / MathF.PI;

    /// <summary>Rotation by Euler angles in degrees: roll about z, then pitch about x, then yaw about y.</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * DegToRad, x * DegToRad, z * DegToRad);

    public static Quaternion Euler(Vector3 angles) => Euler(angles.X, angles.Y, angles.Z);

    /// <summary>A pure yaw: rotation about the vertical axis by <paramref name="degrees"/>.</summary>
    public static Quaternion Yaw(float degrees) => Euler(0, degrees, 0);

    /// <summary>Euler angles in degrees, each in [0, 360), that <see cref="Euler(Vector3)"/> turns back into <paramref name="q"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Read the angles off the turned axes: pitch from the forward axis' height against its length
        // on the ground (atan2 stays exact near straight up or down, where an arcsine of the height loses
        // a quarter of a degree), yaw from its ground direction, roll from the heights of right and up.
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var r = Vector3.Transform(Vector3.UnitX, q);
        var u = Vector3.Transform(Vector3.UnitY, q);
        float ground = MathF.Sqrt((f.X * f.X) + (f.Z * f.Z));
        float pitch = MathF.Atan2(-f.Y, ground);
        float yaw, roll;
        if (ground < 1e-6f)
        {
            // Straight up or down: yaw and roll turn about the same axis; all of it goes into the yaw.
            yaw = MathF.Atan2(-r.Z, r.X);
            roll = 0f;
        }
        else
        {
            yaw = MathF.Atan2(f.X, f.Z);
            roll = MathF.Atan2(r.Y, u.Y);
        }

        return new Vector3(Wrap(pitch * RadToDeg), Wrap(yaw * RadToDeg), Wrap(roll * RadToDeg));
    }

    /// <summary>
    /// <paramref name="v"/> turned by <paramref name="q"/>, as <see cref="Vector3.Transform(Vector3, Quaternion)"/>
    /// turns it. Worked out by hand because that library method takes a fused multiply-add path which the
    /// precompiled image of the shipped game leaves to the JIT (its baseline CPU may lack the instruction):
    /// code that turns vectors while a stage is built would otherwise be compiled in the stage's first frame.
    /// </summary>
    public static Vector3 Rotate(Quaternion q, Vector3 v)
    {
        // v + 2w(u × v) + 2u × (u × v), with u the quaternion's vector part.
        float tx = 2 * ((q.Y * v.Z) - (q.Z * v.Y));
        float ty = 2 * ((q.Z * v.X) - (q.X * v.Z));
        float tz = 2 * ((q.X * v.Y) - (q.Y * v.X));
        return new Vector3(
            v.X + (q.W * tx) + ((q.Y * tz) - (q.Z * ty)),
            v.Y + (q.W * ty) + ((q.Z * tx) - (q.X * tz)),
            v.Z + (q.W * tz) + ((q.X * ty) - (q.Y * tx)));
    }

    /// <summary>A rotation whose forward axis (+z) points along <paramref name="forward"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }

        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            r = Vector3.Cross(Vector3.UnitZ, f); // looking straight up or down
        }

        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees < 0)
        {
            degrees += 360f;
        }

        return degrees >= 359.9995f ? 0f : degrees;
    }
}
