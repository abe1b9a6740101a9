using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// A trigger under a side-view body's feet that counts the solid things it stands on, so the body knows
/// when it may jump. Ground tagged "SafeGround" is where a body that falls out of the room comes back to.
/// </summary>
public class FootSensor : Component
{
    private readonly HashSet<Collider2D> touching = [];

    public bool IsTouching => touching.Count > 0;

    /// <summary>Standing on ground that does not move (not on a crate or a balloon).</summary>
    public bool IsOnSafeGround { get; private set; }

    protected override void FixedUpdate()
    {
        touching.RemoveWhere(static c => !c.IsActiveAndEnabled);
        IsOnSafeGround = false;
    }

    protected override void OnTriggerEnter2D(Collider2D other) => Touch(other);

    protected override void OnTriggerStay2D(Collider2D other) => Touch(other);

    protected override void OnTriggerExit2D(Collider2D other) => touching.Remove(other);

    private void Touch(Collider2D other)
    {
        if (other.IsTrigger || other.AttachedRigidbody == GameObject.GetComponentInParent<Rigidbody2D>())
        {
            return;
        }

        touching.Add(other);
        IsOnSafeGround |= other.AttachedRigidbody is null;
    }
}
