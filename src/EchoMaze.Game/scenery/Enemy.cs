using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// An opponent of the side view, moved by a 2D body in the x-y plane. It guards its home: a player or
/// companion inside its trigger area is followed, breathed at from within 3 units, and once it leaves
/// the enemy walks back home. It faces the way it walks, moves only while the stage has started, and
/// loses hit points to hits that grow with the player's fire level.
/// </summary>
public class Enemy : Component
{
    public enum EnemyState
    {
        Waiting = 0,
        LeftMoving = 1,
        RightMoving = 2,
        Blessing = 3,
    }

    public int HP = 10;
    public float Scale = 1;
    private int hp;
    private float moveSpeed;
    private Vector3 initialPosition;
    private EnemyState state;
    private Rigidbody2D? rigid;
    private Animator? anim;
    private Transform? playerTransform;
    private Vector3 targetPos;
    private Vector3 leftScale = new(1, 1, 1);
    private Vector3 rightScale = new(-1, 1, 1);

    /// <summary>A reference to the head for the scene's use; the enemy's behaviour does not read it.</summary>
    public Transform? HeadTransform;

    public int Hp => hp;

    public float MoveSpeed => moveSpeed;

    public Vector3 InitialPosition => initialPosition;

    public EnemyState State => state;

    /// <summary>The player or companion being followed, or null.</summary>
    public Transform? PlayerTransform => playerTransform;

    public Vector3 TargetPos => targetPos;

    /// <summary>One hit by a player's shot: a hit at fire level n takes n + 1 points; at 0 or less the enemy is destroyed.</summary>
    public void Hit()
    {
        hp -= (PlayerLevelManager.Instance?.FireLevel ?? 0) + 1;
        if (hp <= 0)
        {
            Destroy(GameObject);
        }
    }

    /// <summary>The breath begins (an animation event): only while someone is followed.</summary>
    public void Bless()
    {
        if (playerTransform is not null)
        {
            state = EnemyState.Blessing;
        }
    }

    /// <summary>The breath ends (an animation event).</summary>
    public void EndBless() => state = EnemyState.Waiting;

    protected override void Start()
    {
        playerTransform = null;
        rigid = GetComponent<Rigidbody2D>();
        anim = GetComponent<Animator>();
        hp = HP;
        moveSpeed = 1;
        initialPosition = Transform.Position;
        leftScale *= Scale;
        rightScale *= Scale;
    }

    protected override void Update()
    {
        if (StageController.Instance is not { IsGameStart: true })
        {
            return;
        }

        MoveVelocity();
        var velocity = rigid?.Velocity ?? Vector2.Zero;
        if (velocity.X > 0)
        {
            state = EnemyState.RightMoving;
            Transform.LocalScale = rightScale;
        }
        else
        {
            state = EnemyState.LeftMoving;
            Transform.LocalScale = leftScale;
        }

        if (playerTransform is not null && Vector3.Distance(Transform.Position, targetPos) < 3)
        {
            anim?.SetTrigger("Bless");
            state = EnemyState.Blessing;
            return;
        }

        float speed = velocity.Length();
        if (speed > 0.001f)
        {
            anim?.SetTrigger("Moving");
            if (anim is not null)
            {
                anim.Speed = speed * 0.5f;
            }
        }
        else
        {
            state = EnemyState.Waiting;
            anim?.SetTrigger("Waiting");
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other) => FollowTest(other);

    protected override void OnTriggerStay2D(Collider2D other) => FollowTest(other);

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (IsBody(other))
        {
            playerTransform = null;
        }
    }

    private static bool IsBody(Collider2D other) =>
        other.GameObject.CompareTag("Player") || other.GameObject.CompareTag("OtherPlayer");

    private void FollowTest(Collider2D other)
    {
        if (IsBody(other) && playerTransform is null)
        {
            playerTransform = other.Transform;
        }
    }

    /// <summary>Walks towards the followed body, or home; stops within 0.05 of the target.</summary>
    private void MoveVelocity()
    {
        targetPos = playerTransform is not null && playerTransform.GameObject.IsAlive ? playerTransform.Position : initialPosition;
        var position = Transform.Position;
        float distance = Vector3.Distance(position, targetPos);
        if (rigid is null)
        {
            return;
        }

        if (distance < 0.05f)
        {
            rigid.Velocity = Vector2.Zero;
            return;
        }

        var direction = distance > 0.00001f ? (targetPos - position) / distance : Vector3.Zero;
        rigid.Velocity = new Vector2(direction.X, direction.Y) * moveSpeed;
    }
}
