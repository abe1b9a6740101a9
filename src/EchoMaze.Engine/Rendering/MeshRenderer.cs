using System.Numerics;

namespace EchoMaze.Engine;

/// <summary>The procedural shapes the renderer knows; each fills the unit box [−0.5, 0.5]³ before scaling.</summary>
public enum MeshShape
{
    Box,
    Sphere,
    /// <summary>Upright cylinder (axis y).</summary>
    Cylinder,
    /// <summary>Upright capsule (axis y) whose caps touch the box's top and bottom.</summary>
    Capsule,
    /// <summary>Upright cone, apex at +y.</summary>
    Cone,
    /// <summary>
    /// A wedge whose top rises from the bottom edge at −x to the top edge at +x: the shape of a stair
    /// ramp. Its underside is the bottom face; its −x end has no height.
    /// </summary>
    Wedge,
    /// <summary>A flat disc in the x–z plane (shadows, rings on the ground).</summary>
    Disc,
}

/// <summary>
/// Draws one procedural shape with a flat colour at the object's transform, offset by
/// <see cref="Offset"/>, turned by <see cref="LocalRotation"/> and sized by <see cref="Size"/> (scaled by the
/// transform). Models are trees of these. The renderer only reads them.
/// </summary>
public sealed class MeshRenderer : Component
{
    public MeshShape Shape { get; set; } = MeshShape.Box;

    /// <summary>Extent along x, y and z in the object's space.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    public Vector3 Offset { get; set; }

    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    public Color Color { get; set; } = Color.White;

    /// <summary>Light the shape gives off by itself (0 none, 1 ignores lighting): glowing bullets, rings.</summary>
    public float Emission { get; set; }

    /// <summary>Drawn without depth writes after solid shapes; set for colours with alpha below 1.</summary>
    public bool Transparent => Color.A < 0.999f;

    /// <summary>The matrix that maps the unit shape into the world.</summary>
    public Matrix4x4 WorldMatrix =>
        Matrix4x4.CreateScale(Size) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(Offset)
        * Transform.LocalToWorldMatrix;
}
