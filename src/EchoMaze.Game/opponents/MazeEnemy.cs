using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// An oni that walks slowly along a route to a child's cell, wandering back now and then, and turns aside
/// to chase a player body that comes within its sight. Reaching the child loses the attempt (the child
/// reports it); bullets wear it down.
/// </summary>
public sealed class MazeEnemy : EnemyBase
{
    /// <summary>Squared distance in the ground plane at which a target counts as reached.</summary>
    public const float ReachedDistanceSquared = 0.1f;

    /// <summary>The enemy's size: its local x scale when it starts.</summary>
    public float Scale = 1;

    private MazeEnemyState state = MazeEnemyState.Waiting;
    private Rigidbody? rigid;
    private Animator? anim;
    private Transform? playerTransform;

    /// <summary>The point the enemy walks to.</summary>
    public Vector3 targetPos;

    private Vector3 leftScale = new(-1, 1, 1);
    private Vector3 rightScale = new(1, 1, 1);
    private List<Vector3> routePath = [];
    private int routePathIndex;

    public MazeEnemyState State => state;

    public Transform? PlayerTransform => playerTransform;

    public IReadOnlyList<Vector3> RoutePath => routePath;

    public int RoutePathIndex => routePathIndex;

    /// <summary>Hands the enemy its route; it stands on the route's first position and heads there.</summary>
    public void SetRoutePath(List<Vector3> path)
    {
        routePath = path;
        if (routePathIndex >= 0 && routePathIndex < path.Count)
        {
            targetPos = path[routePathIndex];
        }
    }

    /// <summary>Bound to the animation data: shows the breath while a body is being chased.</summary>
    public void Bless()
    {
        if (playerTransform is not null)
        {
            state = MazeEnemyState.Blessing;
        }
    }

    public void EndBless() => state = MazeEnemyState.Waiting;

    protected override void Initialize()
    {
        hp = 10;
        moveSpeed = 0.5f;
    }

    protected override void Start()
    {
        Initialize();
        playerTransform = null;
        rigid = GetComponent<Rigidbody>();
        anim = GetComponentInChildren<Animator>(includeInactive: true);
        Scale = Transform.LocalScale.X;
        leftScale *= Scale;
        rightScale *= Scale;
        Transform.LocalScale = GameRandom.Value > 0.5f ? leftScale : rightScale;
    }

    protected override void Update()
    {
        if (StageController.Instance is not { IsGameStart: true })
        {
            SetVelocity(Vector3.Zero);
            HoldPlace();
            return;
        }

        var position = Transform.Position;
        float dx = targetPos.X - position.X;
        float dz = targetPos.Z - position.Z;
        if ((dx * dx) + (dz * dz) <= ReachedDistanceSquared)
        {
            ChooseTarget();
        }

        var toTarget = targetPos - position;
        SetVelocity(toTarget.Length() > 0.00001f ? Vector3.Normalize(toTarget) * moveSpeed : Vector3.Zero);

        var velocity = rigid?.Velocity ?? Vector3.Zero;
        if (velocity.X > 0)
        {
            state = MazeEnemyState.RightMoving;
            Transform.LocalScale = rightScale;
        }
        else
        {
            state = MazeEnemyState.LeftMoving;
            Transform.LocalScale = leftScale;
        }

        float speed = velocity.Length();
        if (speed > 0.001f)
        {
            if (anim is not null)
            {
                anim.SetTrigger("Moving");
                anim.Speed = speed;
            }
        }
        else
        {
            state = MazeEnemyState.Waiting;
            anim?.SetTrigger("Waiting");
        }
    }

    protected override void OnTriggerEnter(Collider other) => Notice(other);

    protected override void OnTriggerStay(Collider other) => Notice(other);

    protected override void OnTriggerExit(Collider other)
    {
        if (IsBody(other))
        {
            playerTransform = null;
        }
    }

    /// <summary>
    /// A player body's own shape. A body's attack reach is a trigger on the same tagged object; it is not
    /// the body, and counting it would stretch the sight by the whole reach.
    /// </summary>
    private static bool IsBody(Collider other) =>
        !other.IsTrigger && (other.GameObject.CompareTag("Player") || other.GameObject.CompareTag("OtherPlayer"));

    private void Notice(Collider other)
    {
        if (IsBody(other) && playerTransform is null)
        {
            playerTransform = other.Transform;
        }
    }

    private void ChooseTarget()
    {
        if (playerTransform is not null)
        {
            targetPos = playerTransform.Position;
            return;
        }

        if (routePathIndex >= routePath.Count - 1)
        {
            return;
        }

        int next = GameRandom.Value > 0.3f ? routePathIndex + 1 : routePathIndex == 0 ? 1 : routePathIndex - 1;
        routePathIndex = next;
        targetPos = routePath[next];
    }

    /// <summary>
    /// Oni that start on one cell push each other apart; before the start each is put back where it was
    /// placed. Only across the floor: a stair may still lift it onto its steps.
    /// </summary>
    private void HoldPlace()
    {
        var p = Transform.Position;
        if (routePath.Count > 0 && (p.X != routePath[0].X || p.Z != routePath[0].Z))
        {
            Transform.Position = p with { X = routePath[0].X, Z = routePath[0].Z };
        }
    }

    private void SetVelocity(Vector3 velocity)
    {
        if (rigid is not null)
        {
            rigid.Velocity = velocity;
        }
    }
}
