using System.Numerics;

namespace EchoMaze.Engine;

/// <summary>One hit of a ray: the collider, the point on its surface, the distance from the origin and the surface normal.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance, Vector3 Normal)
{
    public Transform Transform => Collider.Transform;
}
