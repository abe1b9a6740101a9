using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// What every opponent has: hit points, a walking speed, a death flag, and the rule by which one bullet hit
/// costs hit points (more at higher fire levels). Bosses extend <see cref="Hit"/>.
/// </summary>
public class EnemyBase : Component
{
    protected float hp;
    protected float moveSpeed;

    /// <summary>The opponent has died; the stage controller reads it for bosses.</summary>
    public bool Killed;

    public float Hp => hp;

    public float MoveSpeed => moveSpeed;

    /// <summary>Hit points one bullet takes at a fire level: 1 at level 0, 3 at level 10.</summary>
    public static float BulletDamage(int fireLevel) => (0.2f * fireLevel) + 1;

    /// <summary>One bullet hit; at 0 hit points or below the opponent dies and leaves play.</summary>
    public virtual void Hit()
    {
        hp -= BulletDamage(PlayerLevelManager.Instance?.FireLevel ?? 0);
        if (hp <= 0)
        {
            Killed = true;
            Sound.Play(GameSound.OniDown);
            GameObject.SetActive(false);
        }
    }

    protected virtual void Initialize()
    {
        hp = 10;
        moveSpeed = 0.5f;
    }

    protected override void Start() => Initialize();
}
