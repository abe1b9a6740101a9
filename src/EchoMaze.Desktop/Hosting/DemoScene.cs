/*
 * Builds a fixed test scene in code, without the game's stages or assets. Register only files
 * Build under Name; the objects appear when the engine loads the scene by that name, so
 * registering has to come first. Build then sets up the camera, the sun, the shapes and a caption,
 * and passes each shape through one helper. The helper returns the renderer, which lets Build make
 * one shape glow and give another the component that turns it.
 */
using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Desktop;

/// <summary>
/// A small scene that shows every shape the renderer knows, lit by one sun: for checking the renderer
/// by eye without the game. Red things stand on the right (+x), blue ones on the left.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, Build);

    public static void Build()
    {
        var cameraObject = new GameObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0, 7, -11);
        // Aims from the position set just above; moving the camera after this call would leave it
        // pointing off the target.
        cameraObject.Transform.LookAt(new Vector3(0, 0.5f, 2));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50;
        camera.Background = Color.FromHex(0x9FD3F0);

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quat.Euler(50, -35, 0);
        sun.AddComponent<Light>().Intensity = 1.0f;

        Shape("Ground", MeshShape.Box, new(0, -0.5f, 0), new(60, 1, 60), 0x6FA85A);
        // Positions are centres: 0.1 with height 0.2 puts the floor's top at y = 0.2, so a
        // standing shape needs a centre at 0.2 plus half its height (the pillar: 0.2 + 1 = 1.2).
        Shape("Floor", MeshShape.Box, new(0, 0.1f, 2), new(12, 0.2f, 10), 0xF2E3C2);
        Shape("Back wall", MeshShape.Box, new(0, 1.2f, 7), new(12, 2, 0.6f), 0x56648C);
        Shape("Left wall", MeshShape.Box, new(-6, 1.2f, 2), new(0.6f, 2, 10.6f), 0x56648C);
        Shape("Right wall", MeshShape.Box, new(6, 1.2f, 2), new(0.6f, 2, 10.6f), 0x56648C);
        Shape("Ramp", MeshShape.Wedge, new(2.5f, 0.7f, 4.5f), new(3, 1, 2), 0xE0924A);
        Shape("Red ball", MeshShape.Sphere, new(4, 0.9f, 1), new(1.4f, 1.4f, 1.4f), 0xE04040);
        Shape("Red cone", MeshShape.Cone, new(4.2f, 0.8f, -1.5f), new(1, 1.2f, 1), 0xC83232);
        Shape("Blue pillar", MeshShape.Cylinder, new(-4, 1.2f, 1), new(1, 2, 1), 0x3C64D2);
        Shape("Blue cone", MeshShape.Cone, new(-4.2f, 0.8f, -1.5f), new(1, 1.2f, 1), 0x3250B4);
        Shape("Body", MeshShape.Capsule, new(0, 1.0f, 0), new(0.8f, 1.6f, 0.8f), 0xFFFFFF);
        // At 0.21 the disc lies just above the floor's top at 0.2; at the same height the two
        // surfaces would compete for the same pixels.
        Shape("Shadow", MeshShape.Disc, new(0, 0.21f, 0), new(1.1f, 1, 1.1f), 0x000000, alpha: 0.3f);
        Shape("Companion", MeshShape.Capsule, new(-1.6f, 1.0f, 0.5f), new(0.8f, 1.6f, 0.8f), 0x9AD8FF, alpha: 0.45f);
        var glow = Shape("Glow", MeshShape.Sphere, new(1.5f, 1.4f, -0.5f), new(0.35f, 0.35f, 0.35f), 0xFFE066);
        glow.Emission = 1;
        var spin = Shape("Spinner", MeshShape.Box, new(-2, 2.6f, 4.5f), new(0.8f, 0.8f, 0.8f), 0xB060E0);
        spin.GameObject.AddComponent<Spin>();

        var caption = new GameObject("Caption").AddComponent<UIText>();
        caption.Text = "Renderer demo: red on the right (+x), blue on the left";
        caption.Position = new Vector2(24, 690);
        caption.FontSize = 24;
        caption.Alignment = TextAlignment.Left;
        caption.Color = Color.FromHex(0x24304A);
    }

    private static MeshRenderer Shape(string name, MeshShape shape, Vector3 position, Vector3 size, uint colour, float alpha = 1)
    {
        var o = new GameObject(name);
        o.Transform.Position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.Color = Color.FromHex(colour, alpha);
        return r;
    }

    /// <summary>Turns its object so a running demo shows that frames advance.</summary>
    private sealed class Spin : Component
    {
        /// <summary>
        /// The angle comes from the total time, not from a sum of steps, so uneven frames add no
        /// drift: 1.5 s gives 90 degrees, 6 s a full turn.
        /// </summary>
        protected override void Update() =>
            Transform.Rotation = Quat.Euler(25, Time.TimeSinceStart * 60f, 0);
    }
}
