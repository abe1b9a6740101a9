using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// The boss of the boss stages: a large spider that strides from stone to stone over the maze, now and
/// then closing in on the player, and shows attack and leg-breaking animations at random moments (its
/// <see cref="SpiderAttack"/> does the firing and the breaking when the clips call it). It registers with
/// the stage controller before its first frame and, at every hit, asks whether all bosses are down.
/// <para>
/// It moves in straight lines over whatever lies between two stones, walls included: its body is carried
/// high on long legs and has no solid part that a wall could stop (see the template).
/// </para>
/// </summary>
public class Spider : EnemyBase
{
    /// <summary>Upper bound of the random speed, in units per second.</summary>
    public const float maxMoveSpeed = 1.0f;

    /// <summary>Distance to the player within which the spider may choose to chase.</summary>
    public const float ChaseDistance = 8f;

    /// <summary>Half the side of the block of stones a new target is chosen from.</summary>
    public const int TargetReach = 3;

    private Animator? animator;
    private int frameCount;
    private int targetCount;
    private Stone[,] stones = new Stone[0, 0];
    private int maxX;
    private int maxZ;
    private Stone? targetStone;
    private Vector3 offset = new(0, 2, 0);
    private readonly List<Stone> nextStones = [];
    private float maxHp;
    private float nextHpStep;
    private readonly float hpStepCountValue = 5;
    private Rigidbody? rigid;

    /// <summary>
    /// Makes the generator of the wandering pick, anew for each pick. It is the class library's generator,
    /// seeded by the runtime and not by the stage, on purpose: where the spider wanders is not part of the
    /// stage's reproducible build. Tests put a fixed generator here.
    /// </summary>
    public Func<Random> NewWanderRandom { get; set; } = DefaultWanderRandom;

    /// <summary>Raised after every hit the spider takes, also the one that kills it.</summary>
    public event Action<Spider>? Damaged;

    public float MaxHp => maxHp;

    /// <summary>The world's stones as boss placement handed them over; empty before.</summary>
    public Stone[,] Stones => stones;

    public float NextHpStep => nextHpStep;

    public Stone? TargetStone => targetStone;

    public IReadOnlyList<Stone> NextStones => nextStones;

    public int FrameCount => frameCount;

    public int TargetCount => targetCount;

    public Animator? SpiderAnimator => animator;

    /// <summary>Keeps the world's stones, their two largest indices and the first stone to head for.</summary>
    public void SetMaze(Stone[,] stoneArray, int maxX, int maxZ, Stone initStone)
    {
        stones = stoneArray;
        this.maxX = maxX;
        this.maxZ = maxZ;
        targetStone = initStone;
    }

    public override void Hit()
    {
        base.Hit();
        Damaged?.Invoke(this);
        StageController.Instance?.OnBossEnemyKilled();
    }

    /// <summary>Hit points by stage: 50 for every five stages, so 100 on stage 9 and 250 on stage 24.</summary>
    protected override void Initialize()
    {
        hp = maxHp = (StageController.CurrentStageNumber + 1) / 5 * 50;
        nextHpStep = maxHp * (hpStepCountValue - 1) / hpStepCountValue;
        moveSpeed = 0.5f;
    }

    protected override void Start()
    {
        Initialize();
        rigid = GetComponent<Rigidbody>();
        animator = GetComponentInChildren<Animator>(includeInactive: true);
        if (animator is not null)
        {
            animator.Speed = 0.2f;
        }

        StageController.Instance?.AddBossObject(this);
    }

    protected override void Update()
    {
        if (StageController.Instance is { IsGameStart: true })
        {
            UpdateAnimation();
            UpdatePosition();
        }
        else
        {
            SetVelocity(Vector3.Zero);
        }

        if (rigid is not null)
        {
            rigid.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>
    /// The decision clock: after a random wait of 0 to 10 frames, break a leg if the hit points have fallen
    /// below the next step (one step per decision), else attack seven times in ten.
    /// </summary>
    private void UpdateAnimation()
    {
        frameCount++;
        if (frameCount <= targetCount)
        {
            return;
        }

        if (hp < nextHpStep)
        {
            animator?.SetTrigger("Break");
            EngineLog.Log("BreakLeg");
            nextHpStep -= maxHp / hpStepCountValue;
        }
        else if (GameRandom.Value > 0.3f)
        {
            animator?.SetTrigger("Attack1");
        }

        frameCount = 0;
        targetCount = (int)MathF.Round(GameRandom.Value * 10, MidpointRounding.ToEven);
    }

    private void UpdatePosition()
    {
        if (frameCount == 0)
        {
            moveSpeed = GameRandom.Range(0f, maxMoveSpeed);
        }

        if (targetStone is null)
        {
            return;
        }

        var d = targetStone.Transform.Position + offset - Transform.Position;
        float l = d.Length();
        if (l >= 0.1f)
        {
            SetVelocity(l > 0.00001f ? d / l * moveSpeed : Vector3.Zero);
            return;
        }

        ChooseTarget();
    }

    /// <summary>
    /// The next stone, from the 7 × 7 block around the current one (walls left out, stairs kept): the one
    /// nearest the player when the player is close and the draw says chase, else any of them.
    /// </summary>
    internal void ChooseTarget()
    {
        var current = targetStone!;
        nextStones.Clear();
        for (int i = -TargetReach; i <= TargetReach; i++)
        {
            for (int j = -TargetReach; j <= TargetReach; j++)
            {
                int x = current.X + i, z = current.Z + j;
                if (x >= 0 && x <= maxX && z >= 0 && z <= maxZ && x < stones.GetLength(0) && z < stones.GetLength(1))
                {
                    nextStones.Add(stones[x, z]);
                }
            }
        }

        var p = StageController.Instance?.Player?.Transform.Position ?? Transform.Position;
        float r = GameRandom.Value;
        nextStones.RemoveAll(static s => !Exists(s) || s.Type == Stone.StoneType.Wall);
        if (nextStones.Count == 0)
        {
            return;
        }

        if (Vector3.Distance(Transform.Position, p) < ChaseDistance && r > 0.4f)
        {
            SortByDistance(nextStones, p);
            targetStone = nextStones[0];
        }
        else
        {
            targetStone = nextStones[NewWanderRandom().Next(nextStones.Count)];
        }
    }

    /// <summary>
    /// Nearest first, in place and stable (stones as near as each other keep the block's order), so that
    /// choosing a stone makes no new lists: the block holds at most 49 stones.
    /// </summary>
    private static void SortByDistance(List<Stone> stones, Vector3 p)
    {
        Span<float> distances = stackalloc float[stones.Count];
        for (int i = 0; i < stones.Count; i++)
        {
            distances[i] = Vector3.Distance(stones[i].Transform.Position, p);
            var stone = stones[i];
            float d = distances[i];
            int j = i - 1;
            for (; j >= 0 && distances[j] > d; j--)
            {
                distances[j + 1] = distances[j];
                stones[j + 1] = stones[j];
            }

            distances[j + 1] = d;
            stones[j + 1] = stone;
        }
    }

    private void SetVelocity(Vector3 velocity)
    {
        if (rigid is not null)
        {
            rigid.Velocity = velocity;
        }
    }

    // A fresh, runtime-seeded generator of the class library per pick.
    private static Random DefaultWanderRandom() => TimeSeededRandom.Create();
}
