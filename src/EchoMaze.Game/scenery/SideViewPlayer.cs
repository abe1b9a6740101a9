using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// The user's body in the side view. It steers like the maze's player: a finger (or the direction keys)
/// drags a direction from where it touched down, and the control circles show the drag; here the drag's
/// left and right walk and a drag upwards jumps from the ground. It shoots by itself at the opponent
/// models within its reach, through the attack animation's firing moments, and a breath can blow it back.
/// A fall below the room brings it back to the last safe place it stood on.
/// </summary>
public class SideViewPlayer : Component
{
    /// <summary>Walking speed at a full sideways drag, in units per second.</summary>
    public const float WalkSpeed = 5f;

    /// <summary>Upward speed of a jump: about 2.2 units high under the room's gravity.</summary>
    public const float JumpSpeed = 9.5f;

    /// <summary>A drag of this many units (20 pixels each) sideways walks at full speed.</summary>
    public const float FullWalkDrag = 2f;

    /// <summary>A drag upwards of at least this many units jumps; it must come back under half of it to jump again.</summary>
    public const float JumpDrag = 3f;

    /// <summary>A body that falls out comes back where it stood at least this many frames before.</summary>
    public const int SafeTrailFrames = 40;

    /// <summary>Frames a blow of breath takes the steering away.</summary>
    public const int BlownFrames = 24;

    public UIImage? ControllAreaCircle;
    public UIImage? SwipeCircle;
    public FootSensor? Feet;
    public SideViewReach? Reach;
    public Template? ShotPrefab;

    /// <summary>Below this height the body has fallen out of the room.</summary>
    public float FallHeight = -6f;

    private Rigidbody2D? rigid;
    private Animator? anim;
    private Vector3 movingStartPosition;
    private Vector3 movingDeltaPosition;
    private int movingFid = -1;
    private float walk;
    private bool jumpReady = true;
    private int blownFrames;
    private Vector3 safePosition;
    private int standingFrames;
    private readonly Queue<(Vector3 Position, int Frame)> safeTrail = new();
    private Vector3 lastPosition;
    private readonly Vector3 leftScale = new(1, 1, 1);
    private readonly Vector3 rightScale = new(-1, 1, 1);

    /// <summary>The share of the walking speed asked for, −1 (left) to 1 (right).</summary>
    public float Walk => walk;

    public bool IsGrounded => Feet is { IsTouching: true };

    public int Shots { get; private set; }

    /// <summary>Pushes the body away, as a breath does, and takes the steering for a moment.</summary>
    public void BlowAway(Vector2 velocity)
    {
        if (rigid is not null)
        {
            rigid.Velocity = velocity;
        }

        blownFrames = BlownFrames;
    }

    /// <summary>A firing moment of the attack animation: one shot at the opponent in reach, if any.</summary>
    public void Shot(int type)
    {
        if (ShotPrefab is null || Reach?.Target is not { } target)
        {
            return;
        }

        var from = Transform.Position + new Vector3(0, 0.8f + ((type - 1) * 0.15f), 0);
        var shot = Instantiate(ShotPrefab);
        shot.Transform.Position = from;
        shot.GetComponent<SideViewShot>()?.Launch(target.Transform.Position - from);
        Shots++;
        Sound.Play(GameSound.Shot);
    }

    protected override void Start()
    {
        rigid = GetComponent<Rigidbody2D>();
        anim = GetComponentInChildren<Animator>(includeInactive: true);
        safePosition = Transform.Position;
        lastPosition = safePosition;
        if (ControllAreaCircle is not null)
        {
            ControllAreaCircle.Enabled = false;
        }

        if (SwipeCircle is not null)
        {
            SwipeCircle.Enabled = false;
        }
    }

    protected override void Update()
    {
        if (StageController.Instance is not { IsGameStart: true })
        {
            return;
        }

        ReadTouches();
        if (Transform.Position.Y < FallHeight)
        {
            Transform.Position = safePosition;
            safeTrail.Clear();
            if (rigid is not null)
            {
                rigid.Velocity = Vector2.Zero;
            }

            Sound.Play(GameSound.Hit);
        }
        else if (IsGrounded && Feet!.IsOnSafeGround && MathF.Abs(rigid?.Velocity.Y ?? 0) < 0.01f
            && Vector3.DistanceSquared(Transform.Position, lastPosition) < 0.25f)
        {
            // Some frames on the ground first: right after a jump, a fall or a teleport the feet still
            // report the ground they left.
            if (++standingFrames >= 4)
            {
                // The newest place it stood on at least a moment ago: the last place on the ground would
                // be the very edge it walked off.
                safeTrail.Enqueue((Transform.Position, Time.FrameCount));
                while (safeTrail.Count > 1 && Time.FrameCount - safeTrail.ElementAt(1).Frame >= SafeTrailFrames)
                {
                    safeTrail.Dequeue();
                }

                if (Time.FrameCount - safeTrail.Peek().Frame >= SafeTrailFrames)
                {
                    safePosition = safeTrail.Peek().Position;
                }
            }
        }
        else
        {
            standingFrames = 0;
        }

        lastPosition = Transform.Position;
        if (movingFid >= 0 && movingDeltaPosition.Y >= JumpDrag && jumpReady && IsGrounded && blownFrames == 0 && rigid is not null)
        {
            rigid.Velocity = new Vector2(rigid.Velocity.X, JumpSpeed);
            jumpReady = false;
        }

        if (movingFid < 0 || movingDeltaPosition.Y < JumpDrag / 2)
        {
            jumpReady = true;
        }

        Animate();
        UpdateControllCircle();
    }

    protected override void FixedUpdate()
    {
        if (rigid is null || StageController.Instance is not { IsGameStart: true })
        {
            return;
        }

        if (blownFrames > 0)
        {
            blownFrames--;
            return;
        }

        rigid.Velocity = new Vector2(walk * WalkSpeed, rigid.Velocity.Y);
    }

    private void ReadTouches()
    {
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            var position = new Vector3(touch.Position.X, touch.Position.Y, 0);
            if (touch.Phase == TouchPhase.Began && movingFid < 0)
            {
                movingFid = touch.FingerId;
                movingStartPosition = position;
                movingDeltaPosition = Vector3.Zero;
            }
            else if (touch.FingerId != movingFid)
            {
                continue;
            }

            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                movingFid = -1;
                movingDeltaPosition = Vector3.Zero;
                walk = 0;
            }
            else if (touch.Phase == TouchPhase.Moved)
            {
                movingDeltaPosition = ControllCircles.DragDelta(movingStartPosition, position);

                walk = Math.Clamp(movingDeltaPosition.X / FullWalkDrag, -1f, 1f);
            }
        }
    }

    private void Animate()
    {
        if (Reach?.Target is { } target)
        {
            anim?.SetTrigger("RightAttack");
            Transform.LocalScale = target.Transform.Position.X > Transform.Position.X ? rightScale : leftScale;
            return;
        }

        if (MathF.Abs(walk) > 0.05f)
        {
            Transform.LocalScale = walk > 0 ? rightScale : leftScale;
            anim?.SetTrigger("Moving");
        }
        else
        {
            anim?.SetTrigger("Waiting");
        }
    }

    private void UpdateControllCircle() =>
        ControllCircles.Show(ControllAreaCircle, SwipeCircle, movingFid >= 0, movingStartPosition, movingDeltaPosition);
}
