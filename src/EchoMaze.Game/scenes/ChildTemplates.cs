/*
 * Builds the template for the child from primitive shapes. The factory assembles a root object,
 * hangs both poses under it and hands them, with a trigger sphere, to the Help component, which
 * holds the references to all three. Both poses share the root's origin and measure their heights
 * from the same surface constant, so swapping one for the other needs no repositioning.
 */
using System.Numerics;
using EchoMaze.Engine;
using static EchoMaze.Game.ModelParts;

namespace EchoMaze.Game;

/// <summary>
/// The child waiting at a dead end: a lying model and a standing one (shown when the player comes near).
/// The object stands 1.5 above its stone, half a unit above the walking surface.
/// </summary>
internal static class ChildTemplates
{
    /// <summary>
    /// Height of the walking surface in the root's local space; a part's y is this plus its height
    /// above the ground.
    /// </summary>
    private const float Surface = -0.5f;

    public static Template Child() => new("HelpTarget", () =>
    {
        var go = new GameObject("HelpTarget");
        var down = Lying();
        down.Transform.SetParent(go.Transform, worldPositionStays: false);
        var stand = Standing();
        stand.Transform.SetParent(go.Transform, worldPositionStays: false);
        // Starts hidden, because both poses occupy the same spot and would otherwise be drawn
        // through each other.
        stand.SetActive(false);
        var trigger = go.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.7f;
        // The centre lies at y = -0.5 + 0.6 = 0.1, so with radius 0.7 the sphere spans -0.6 to 0.8
        // and dips slightly below the surface.
        trigger.Center = new Vector3(0, Surface + 0.6f, 0);
        var help = go.AddComponent<Help>();
        help.Collider = trigger;
        help.DownModel = down;
        help.StandModel = stand;
        return go;
    });

    private static GameObject Lying()
    {
        var go = new GameObject("DownModel");
        // A quarter turn about z lays the capsules' long y axis along x, so the y of their sizes
        // becomes length along the ground.
        var lying = Quat.Euler(0, 0, 90);
        Part(go, "Body", MeshShape.Capsule, new Vector3(0.36f, 0.7f, 0.36f), new Vector3(0.05f, Surface + 0.2f, 0), Palette.ChildShirt, lying);
        Part(go, "Legs", MeshShape.Capsule, new Vector3(0.28f, 0.55f, 0.3f), new Vector3(0.55f, Surface + 0.16f, 0), Palette.ChildPants, lying);
        Part(go, "Head", MeshShape.Sphere, new Vector3(0.36f), new Vector3(-0.45f, Surface + 0.22f, 0), Palette.ChildSkin);
        Part(go, "Hair", MeshShape.Sphere, new Vector3(0.3f, 0.34f, 0.38f), new Vector3(-0.55f, Surface + 0.26f, 0), Palette.ChildHair);
        // Raised 0.01 so the disc does not coincide with the stone's top face.
        Part(go, "Shadow", MeshShape.Disc, new Vector3(1.3f, 0.01f, 0.6f), new Vector3(0.1f, Surface + 0.01f, 0), Color.Black.WithAlpha(0.25f));
        return go;
    }

    private static GameObject Standing()
    {
        var go = new GameObject("StandModel");
        Part(go, "Legs", MeshShape.Capsule, new Vector3(0.3f, 0.5f, 0.26f), new Vector3(0, Surface + 0.25f, 0), Palette.ChildPants);
        Part(go, "Body", MeshShape.Capsule, new Vector3(0.4f, 0.55f, 0.32f), new Vector3(0, Surface + 0.68f, 0), Palette.ChildShirt);
        Part(go, "Head", MeshShape.Sphere, new Vector3(0.38f), new Vector3(0, Surface + 1.15f, 0), Palette.ChildSkin);
        Part(go, "Hair", MeshShape.Sphere, new Vector3(0.4f, 0.22f, 0.4f), new Vector3(0, Surface + 1.3f, -0.02f), Palette.ChildHair);
        // The arms mirror each other: x and the tilt angle both change sign, so alter them in
        // pairs.
        Part(go, "ArmL", MeshShape.Capsule, new Vector3(0.12f, 0.45f, 0.12f), new Vector3(-0.3f, Surface + 0.95f, 0), Palette.ChildSkin, Quat.Euler(0, 0, -35));
        Part(go, "ArmR", MeshShape.Capsule, new Vector3(0.12f, 0.45f, 0.12f), new Vector3(0.3f, Surface + 0.95f, 0), Palette.ChildSkin, Quat.Euler(0, 0, 35));
        Part(go, "Shadow", MeshShape.Disc, new Vector3(0.7f, 0.01f, 0.7f), new Vector3(0, Surface + 0.01f, 0), Color.Black.WithAlpha(0.25f));
        return go;
    }
}
