/*
 * Gathers one frame's light, ambient, eye position and fog into an immutable value, with fixed
 * light values when the scene has no light; the fog comes from the camera either way.
 */
using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Desktop;

/// <summary>The per-frame shader inputs, taken from the scene's light and main camera.</summary>
public readonly record struct FrameLighting(
    Vector3 LightDirection, Vector3 LightColor, Vector3 Ambient, Vector3 ViewPosition, Vector3 FogColor, Vector2 FogRange)
{
    /// <summary>Light when a scene has none: from above, slightly from the front left.</summary>
    public static readonly Vector3 DefaultDirection = Vector3.Normalize(new Vector3(0.4f, -1f, 0.6f));

    public static FrameLighting Of(Light? light, Camera camera)
    {
        var direction = light is null ? DefaultDirection : SafeNormalize(light.Transform.Forward, DefaultDirection);
        var colour = light is null ? Vector3.One : ToVector(light.Color) * light.Intensity;
        var ambient = light is null ? new Vector3(0.45f, 0.47f, 0.52f) : ToVector(light.Ambient);
        float far = MathF.Max(camera.FarClip, camera.NearClip + 1);
        // Both ends scale with the far distance, so a far of 100 gives a range of 20 to 95.
        var fog = new Vector2(far * 0.2f, far * 0.95f);
        return new FrameLighting(direction, colour, ambient, camera.Transform.Position, ToVector(camera.Background), fog);
    }

    public static Vector3 ToVector(Color c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Normalizing a zero vector would give NaN, so anything shorter than about 1e-6 yields the
    /// fallback instead.
    /// </summary>
    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback) =>
        v.LengthSquared() < 1e-12f ? fallback : Vector3.Normalize(v);
}
