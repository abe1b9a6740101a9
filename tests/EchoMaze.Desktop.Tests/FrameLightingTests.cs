/*
 * Checks what FrameLighting.Of derives from a light and a camera: direction and colour from the
 * light, fog and view position from the camera. Each test makes an engine first, then the objects,
 * and reads the result without opening a window.
 */
using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Desktop.Tests;

public class FrameLightingTests
{
    [Theory]
    [InlineData(90, 0, 0, -1, 0)] // pitched straight down: light falls from above
    [InlineData(0, 0, 0, 0, 1)] // level: shines along +z
    [InlineData(0, 90, 1, 0, 0)] // yawed right: shines along +x
    public void The_light_shines_along_its_objects_forward_axis(float pitch, float yaw, float x, float y, float z)
    {
        // The engine is not passed on, but it has to exist before the objects, which are created
        // without naming one.
        _ = new GameEngine();
        var light = new GameObject("Sun").AddComponent<Light>();
        light.Transform.Rotation = Quat.Euler(pitch, yaw, 0);
        var camera = new GameObject("Camera").AddComponent<Camera>();

        var lighting = FrameLighting.Of(light, camera);

        // Four decimals are compared because turning through 90 degrees leaves small rounding
        // errors in the components that should be 0.
        Assert.Equal(x, lighting.LightDirection.X, 4);
        Assert.Equal(y, lighting.LightDirection.Y, 4);
        Assert.Equal(z, lighting.LightDirection.Z, 4);
    }

    [Fact]
    public void Colour_is_scaled_by_intensity_and_fog_fades_into_the_background_before_the_far_plane()
    {
        _ = new GameEngine();
        var light = new GameObject("Sun").AddComponent<Light>();
        light.Color = new Color(1, 0.5f, 0.25f);
        light.Intensity = 2;
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.FarClip = 100;
        camera.Background = new Color(0.1f, 0.2f, 0.3f);
        camera.Transform.Position = new Vector3(1, 2, 3);

        var lighting = FrameLighting.Of(light, camera);

        // Each channel is multiplied by the intensity: (1, 0.5, 0.25) × 2 = (2, 1, 0.5).
        Assert.Equal(new Vector3(2, 1, 0.5f), lighting.LightColor);
        Assert.Equal(new Vector3(0.1f, 0.2f, 0.3f), lighting.FogColor);
        Assert.Equal(new Vector3(1, 2, 3), lighting.ViewPosition);
        // X is where the fog starts and Y where it is full: the start lies at least 1 before the
        // end, and the end between half the far clip and the far clip of 100.
        Assert.InRange(lighting.FogRange.X, 1, lighting.FogRange.Y - 1);
        Assert.InRange(lighting.FogRange.Y, 50, 100);
    }

    [Fact]
    public void A_scene_without_a_light_is_lit_from_above()
    {
        _ = new GameEngine();
        var camera = new GameObject("Camera").AddComponent<Camera>();

        var lighting = FrameLighting.Of(null, camera);

        // The bound asks for a mostly downward direction, so the default light may still slant.
        Assert.True(lighting.LightDirection.Y < -0.5f);
        Assert.Equal(1, lighting.LightDirection.Length(), 4);
    }
}
