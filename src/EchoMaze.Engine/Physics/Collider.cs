namespace EchoMaze.Engine;

/// <summary>
/// Base of the collider components. A collider belongs to the nearest rigid body on its object or above
/// it; a trigger collider reports overlaps instead of pushing bodies apart.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Reports overlaps through the trigger hooks and never blocks movement.</summary>
    public bool IsTrigger { get; set; }
}
