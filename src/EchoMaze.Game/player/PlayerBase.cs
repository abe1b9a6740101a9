using System.Globalization;
using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// The body shared by the user's player and the companions: it walks by velocity, faces left or right,
/// attacks opponent models within its reach, drains hit points over time and records its attempt.
/// Everything a body does goes through these operations, so a replayed attempt moves and fights exactly
/// as the recorded one did.
/// </summary>
public class PlayerBase : Component
{
    /// <summary>A line is appended only while the log holds no more than this many lines.</summary>
    public const int MaxLogLines = 36000;

    protected int frameCount;
    protected Vector3 shootDir;
    protected Vector3 targetPosition;
    protected Vector2 targetMoveDelta;
    protected Rigidbody? rigid;
    protected AttemptRecord logBuffer = new();
    protected string saveDataPath = "";
    protected Animator? anim;
    protected Vector3 leftScale = new(1, 1, 1);
    protected Vector3 rightScale = new(-1, 1, 1);
    protected Vector2 moveDelta;

    /// <summary>
    /// Replay only: the lines still to replay, first line next. A companion's own <see cref="logBuffer"/>
    /// stays empty: it never records.
    /// </summary>
    protected ReplayLog replayLog = ReplayLog.None;

    public int Hp;

    /// <summary>Height of the body's middle above its origin (the feet), where its shots leave from.</summary>
    public float ShotHeight = 0.8f;

    protected float startTime;
    protected WeaponState weaponState = WeaponState.None;
    protected MovingState movingState = MovingState.None;

    public enum ControllMode
    {
        Moving = 0,
        BulletAiming = 1,
        LastMode = 2,
    }

    public enum WeaponState
    {
        Bullet = 0,
        None = 1,
    }

    public enum MovingState
    {
        LeftMoving = 0,
        RightMoving = 1,
        None = 2,
    }

    /// <summary>Raised by <see cref="Shot"/> with the shot's type and direction, after the bullet is launched.</summary>
    public event Action<PlayerBase, int, Vector3>? Fired;

    public int FrameCount => frameCount;

    public Vector3 ShootDir => shootDir;

    public Vector2 MoveDelta => moveDelta;

    public WeaponState CurrentWeaponState => weaponState;

    public MovingState CurrentMovingState => movingState;

    public string SaveDataPath => saveDataPath;

    public IReadOnlyList<string> LogBuffer => logBuffer;

    /// <summary>Replay only: how many lines of the loaded log are still to replay (the end piece included).</summary>
    public int PendingLogLines => replayLog.Count;

    /// <summary>Replay only: the next line to replay, empty when none is left.</summary>
    public string NextLogLine => replayLog.Peek().ToString();

    /// <summary>Replay only: the recorded position of the latest replayed line.</summary>
    public Vector3 TargetPosition => targetPosition;

    /// <summary>
    /// Replay only: how far the body was from the latest replayed line's position before it was put onto
    /// it, i.e. how far the physics carried it off the recording since the line before.
    /// </summary>
    public float ReplayDrift { get; private set; }

    /// <summary>The object stored in an attempt file: the whole log as one text.</summary>
    public class Data
    {
        public string dataText = "";
    }

    /// <summary>
    /// Fires one bullet from the pool, from the body's middle moved by the type's offset (0: low and back,
    /// 2: high and back, else none; in world axes), aimed along <see cref="ShootDir"/> as seen from the
    /// middle; called at the attack clip's firing moments. The direction is the latest one, also when the
    /// attack request has lapsed.
    /// </summary>
    public void Shot(int type)
    {
        var offset = type switch
        {
            0 => new Vector3(-0.5f, -0.5f, 0),
            2 => new Vector3(-0.5f, 0.5f, 0),
            _ => Vector3.Zero,
        };
        // The attack test measures from the origin at the feet; aiming from the middle keeps the three
        // shots on the opponent's body instead of sending the low one out of the floor.
        var lift = new Vector3(0, ShotHeight, 0);
        var direction = shootDir.Length() > 0.00001f ? shootDir - lift : Vector3.Zero;
        BulletManager.Instance?.Shoot(Transform.Position + lift + offset, direction);
        Sound.Play(GameSound.Shot);
        Fired?.Invoke(this, type, shootDir);
    }

    public void Damage(int damage) => Hp -= damage;

    /// <summary>Writes the whole log to this attempt's file, replacing an earlier save.</summary>
    public void SaveLog() => AttemptFile.Save(saveDataPath, logBuffer.ToText());

    /// <summary>
    /// Fills the replay's lines from an attempt file: the log text's pieces between line feeds, the empty
    /// end piece kept. A missing, unreadable or damaged file logs why and leaves the lines as they were.
    /// </summary>
    public void LoadData(string filepath)
    {
        if (!AttemptFile.TryRead(filepath, out string dataText))
        {
            return;
        }

        replayLog = new ReplayLog(dataText);
        EngineLog.Log("Load logs: " + replayLog.Count.ToString(CultureInfo.InvariantCulture));
    }

    protected override void Awake()
    {
        frameCount = 0;
        rigid = GetComponent<Rigidbody>();
        logBuffer = new();
        replayLog = ReplayLog.None;
        saveDataPath = AttemptFile.PathFor(GameObject.Engine.DataFolder, Scenes.ActiveSceneName, StageController.CurrentStageNumber, Time.LocalNow);
        EngineLog.Log(saveDataPath);
        anim = GetComponentInChildren<Animator>(includeInactive: true);
        if (anim is not null)
        {
            anim.Speed = 0.5f;
        }

        Hp = ((PlayerLevelManager.Instance?.HpLevel ?? 0) * 3) + 20;
    }

    protected override void Update()
    {
        if (!StageController.Instance.IsGameStart)
        {
            return;
        }

        float now = Time.RealTimeSinceStart;
        if (now - startTime > 3.0f)
        {
            startTime = now;
            Hp -= 1;
        }

        frameCount++;
        if (weaponState == WeaponState.Bullet)
        {
            anim?.SetTrigger("RightAttack");
            Transform.LocalScale = shootDir.X > 0 ? rightScale : leftScale;
        }
        else
        {
            switch (movingState)
            {
                case MovingState.LeftMoving:
                    Transform.LocalScale = leftScale;
                    anim?.SetTrigger("Moving");
                    break;
                case MovingState.RightMoving:
                    Transform.LocalScale = rightScale;
                    anim?.SetTrigger("Moving");
                    break;
                default:
                    anim?.SetTrigger("Waiting");
                    break;
            }
        }

        weaponState = WeaponState.None;
    }

    protected void MoveVelocity(Vector3 delta)
    {
        moveDelta = new Vector2(delta.X, delta.Y);
        movingState = delta.X < 0 ? MovingState.LeftMoving : MovingState.RightMoving;
        var direction = new Vector3(delta.X, 0, delta.Y);
        direction = direction.Length() > 0.00001f ? Vector3.Normalize(direction) : Vector3.Zero;
        if (rigid is not null)
        {
            rigid.Velocity = new Vector3(10 * direction.X, -3, 10 * direction.Z);
        }
    }

    protected void StopMoving()
    {
        if (rigid is not null)
        {
            rigid.Velocity = Vector3.Zero;
        }

        movingState = MovingState.None;
    }

    protected void SetShootDir(Vector3 dir)
    {
        weaponState = WeaponState.Bullet;
        shootDir = dir;
    }

    protected void StopShooting() => weaponState = WeaponState.None;

    protected void UpdateLog()
    {
        if (logBuffer.Count > MaxLogLines)
        {
            return;
        }

        logBuffer.Add(MovementLine.Of(frameCount, Transform.Position, moveDelta));
    }

    /// <summary>
    /// Replays the lines that are due: a line numbered N in the body's own running frame N, late lines
    /// caught up at most ten a frame. A movement line sets the target, puts the body onto it when it is
    /// within 0.5 and walks with the recorded input; after the last line (or a bad one) the body walks
    /// towards the latest target.
    /// </summary>
    protected void ReadLog()
    {
        if (PendingLogLines <= 0)
        {
            EngineLog.Log("no readable log");
            return;
        }

        for (int i = 0; i < 10; i++)
        {
            var line = ReplayLine.Parse(replayLog.Peek());
            if (line.FieldCount < 2)
            {
                break;
            }

            if (line.Frame is not { } frame)
            {
                EngineLog.Log("read log failure: " + line.Failure);
                break;
            }

            if (frame > frameCount)
            {
                return;
            }

            replayLog.RemoveFirst();
            if (line.IsMovement)
            {
                if (line.Failure is not null)
                {
                    EngineLog.Log("read log failure: " + line.Failure);
                    break;
                }

                targetPosition = line.Position;
                targetMoveDelta = line.MoveDelta;
                ReplayDrift = Vector3.Distance(Transform.Position, targetPosition);
                if (ReplayDrift < 0.5f)
                {
                    Transform.Position = targetPosition;
                }

                MoveVelocity(new Vector3(targetMoveDelta.X, targetMoveDelta.Y, 0));
            }

            if (PendingLogLines <= 0)
            {
                break;
            }
        }

        var position = Transform.Position;
        if (Vector3.DistanceSquared(targetPosition, position) > 0.001f)
        {
            MoveVelocity(new Vector3(targetPosition.X - position.X, targetPosition.Z - position.Z, 0));
        }
    }

    protected override void OnTriggerEnter(Collider other) => AttackTest(other);

    protected override void OnTriggerStay(Collider other) => AttackTest(other);

    private void AttackTest(Collider other)
    {
        if (other.GameObject.CompareTag("EnemyModel"))
        {
            weaponState = WeaponState.Bullet;
            shootDir = other.Transform.Position - Transform.Position;
        }
    }
}
