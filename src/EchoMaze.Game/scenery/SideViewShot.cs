using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// A shot of the side-view body: it flies straight, and the first opponent model it meets takes one
/// hit (<see cref="Enemy.Hit"/>); it ends there, on solid scenery, or after its lifetime.
/// </summary>
public class SideViewShot : Component
{
    public const float Speed = 14f;

    /// <summary>Frames the shot lives.</summary>
    public int maxLifeTime = 60;

    private int lifeTime;
    private bool spent;

    public void Launch(Vector3 direction)
    {
        var d = new Vector2(direction.X, direction.Y);
        d = d.LengthSquared() > 1e-8f ? Vector2.Normalize(d) : Vector2.UnitX;
        var rigid = GetComponent<Rigidbody2D>();
        if (rigid is not null)
        {
            rigid.Velocity = d * Speed;
        }
    }

    protected override void Update()
    {
        if (++lifeTime > maxLifeTime)
        {
            Destroy(GameObject);
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (spent)
        {
            return;
        }

        if (other.GameObject.CompareTag("EnemyModel"))
        {
            spent = true;
            other.GameObject.GetComponentInParent<Enemy>()?.Hit();
            Sound.Play(GameSound.Hit);
            Destroy(GameObject);
        }
        else if (!other.IsTrigger && other.AttachedRigidbody is null)
        {
            spent = true;
            Destroy(GameObject);
        }
    }
}
