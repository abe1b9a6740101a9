using System.Numerics;

namespace EchoMaze.Desktop;

/// <summary>The six planes of a camera's view volume, for dropping what it cannot see before drawing.</summary>
public readonly struct Frustum
{
    private readonly Plane left, right, bottom, top, near, far;

    /// <summary>From a row-vector view-projection matrix with OpenGL depth (−1 to 1).</summary>
    public Frustum(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = Make(c4 + c1);
        right = Make(c4 - c1);
        bottom = Make(c4 + c2);
        top = Make(c4 - c2);
        near = Make(c4 + c3);
        far = Make(c4 - c3);
    }

    /// <summary>False only when the ball lies wholly outside one of the planes.</summary>
    public bool Intersects(Vector3 centre, float radius) =>
        Inside(left, centre, radius) && Inside(right, centre, radius) && Inside(bottom, centre, radius)
        && Inside(top, centre, radius) && Inside(near, centre, radius) && Inside(far, centre, radius);

    /// <summary>False only when the box lies wholly outside one of the planes.</summary>
    public bool Intersects(Vector3 min, Vector3 max)
    {
        var centre = (min + max) / 2;
        var half = (max - min) / 2;
        return Inside(left, centre, half) && Inside(right, centre, half) && Inside(bottom, centre, half)
            && Inside(top, centre, half) && Inside(near, centre, half) && Inside(far, centre, half);
    }

    private static Plane Make(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));

    private static bool Inside(in Plane p, Vector3 centre, float radius) => Plane.DotCoordinate(p, centre) >= -radius;

    private static bool Inside(in Plane p, Vector3 centre, Vector3 half) =>
        Plane.DotCoordinate(p, centre) >= -Vector3.Dot(Vector3.Abs(p.Normal), half);
}
