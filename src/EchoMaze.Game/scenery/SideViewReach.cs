/*
 * Trigger events keep a list of the opponent colliders inside, and Target searches it afresh on
 * every read, so SideViewPlayer turns and shoots towards whichever is nearest then.
 */
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>The side-view body's attack reach: the nearest opponent model (tagged "EnemyModel") inside this trigger.</summary>
public class SideViewReach : Component
{
    private readonly List<Collider2D> inside = [];

    /// <summary>The nearest live opponent model in reach, or null.</summary>
    public Collider2D? Target
    {
        get
        {
            Collider2D? best = null;
            float bestDistance = float.MaxValue;
            foreach (var c in inside)
            {
                // Skipped entries stay listed, since only an exit event removes them.
                if (!c.IsActiveAndEnabled || c.GameObject.IsDestroying)
                {
                    continue;
                }

                float d = System.Numerics.Vector3.DistanceSquared(c.Transform.Position, Transform.Position);
                // Strictly less, so of two equally near the earlier entrant wins.
                if (d < bestDistance)
                {
                    best = c;
                    bestDistance = d;
                }
            }

            return best;
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // Remove drops one entry per exit, so a duplicate would outlast it.
        if (other.GameObject.CompareTag("EnemyModel") && !inside.Contains(other))
        {
            inside.Add(other);
        }
    }

    protected override void OnTriggerExit2D(Collider2D other) => inside.Remove(other);
}
