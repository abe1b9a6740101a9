using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace EchoMaze.Engine;

/// <summary>Conversions between the engine's vectors and Aether's own vector type.</summary>
internal static class Physics2DMath
{
    public static AetherVector2 ToAether(System.Numerics.Vector2 v) => new(v.X, v.Y);

    public static System.Numerics.Vector2 ToNumerics(AetherVector2 v) => new(v.X, v.Y);

    public static System.Numerics.Vector2 Sanitize(System.Numerics.Vector2 v) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : System.Numerics.Vector2.Zero;

    /// <summary>The turn about z (radians) of a rotation: the way its x axis points in the x-y plane.</summary>
    public static float ZAngle(System.Numerics.Quaternion rotation)
    {
        var x = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitX, rotation);
        return MathF.Atan2(x.Y, x.X);
    }
}
