using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// Poses the spider's model: it turns to face the player, plants its eight feet on whatever lies beneath
/// them (floors, stairs, the tops of walls) and steps them in two alternating sets as it strides, bending
/// each leg at a knee raised above the body. Its animator's state shows as a rearing wind-up with a glowing
/// mouth before the breath, and a jolt when a leg breaks. A broken leg falls away as debris, a hit flashes
/// the body white, and at its death the spider collapses into falling pieces. Changes only the model.
/// </summary>
public class SpiderPose : Component
{
    /// <summary>Lengths of a leg's upper and lower segment.</summary>
    public const float UpperLength = 2.1f, LowerLength = 2.6f;

    /// <summary>How far from the body's middle a foot rests, in the ground plane.</summary>
    public const float FootReach = 2.9f;

    /// <summary>A foot steps once it is this far from where it would rest.</summary>
    public const float StepThreshold = 0.9f;

    public const float StepSeconds = 0.22f;

    /// <summary>Seconds a hit keeps the body flashing.</summary>
    public const float FlashSeconds = 0.12f;

    /// <summary>Degrees per second the body turns.</summary>
    public const float TurnSpeed = 140f;

    private static readonly float[] LegAngles = [38, 72, 108, 142];

    public Animator? Animator;
    public Transform? Rig;
    public Transform? Shadow;
    public Transform? Jaws;
    public MeshRenderer? Mouth;
    public List<MeshRenderer> Eyes = [];

    /// <summary>Body parts that flash white when hit.</summary>
    public List<MeshRenderer> Flashing = [];

    public List<LegRig> Legs = [];

    private readonly List<Color> baseColors = [];

    /// <summary>Whether a leg of each set is in the air this frame.</summary>
    private readonly bool[] stepping = new bool[2];
    private Spider? spider;
    private Rigidbody? body;
    private float yaw;
    private float flash;
    private bool placed;

    /// <summary>The direction the body faces, as a yaw in degrees (0 faces +x).</summary>
    public float Yaw => yaw;

    /// <summary>True while a hit's flash shows.</summary>
    public bool IsFlashing => flash > 0;

    /// <summary>One leg: its object (deactivated when broken), its segments and where its foot stands.</summary>
    public sealed class LegRig(GameObject leg, Transform upper, Transform lower, Transform knee, int index)
    {
        public GameObject Leg { get; } = leg;

        public Transform Upper { get; } = upper;

        public Transform Lower { get; } = lower;

        public Transform Knee { get; } = knee;

        /// <summary>0–3 on the −z side from front to back, 4–7 on the +z side.</summary>
        public int Index { get; } = index;

        public Vector3 Foot { get; internal set; }

        internal Vector3 StepFrom;
        internal Vector3 StepTo;
        internal float StepTime = -1;
        internal bool Fallen;

        public bool IsStepping => StepTime >= 0;

        /// <summary>The two sets that step by turns: each holds two legs of each side, never neighbours.</summary>
        public int Set => ((Index % 4) + (Index / 4)) % 2;
    }

    protected override void Start()
    {
        spider = GameObject.GetComponentInParent<Spider>();
        body = spider?.GetComponent<Rigidbody>();
        foreach (var part in Flashing)
        {
            baseColors.Add(part.Color);
        }

        if (spider is not null)
        {
            spider.Damaged += OnDamaged;
        }
    }

    protected override void OnDestroy()
    {
        if (spider is not null)
        {
            spider.Damaged -= OnDamaged;
        }
    }

    protected override void LateUpdate()
    {
        if (Rig is null)
        {
            return;
        }

        float dt = Time.DeltaTime;
        Lift(dt);
        Turn(dt);
        PoseBody();
        var velocity = body?.Velocity ?? Vector3.Zero;
        float rear = Animator?.StateName == "Attack" ? Rearing(Animator.NormalizedTime) : 0;
        stepping[0] = stepping[1] = false;
        foreach (var leg in Legs)
        {
            stepping[leg.Set] |= leg.IsStepping && !leg.Fallen;
        }

        foreach (var leg in Legs)
        {
            if (!leg.Leg.ActiveSelf)
            {
                if (!leg.Fallen)
                {
                    leg.Fallen = true;
                    SpiderDebris.DropLeg(leg, Transform.Position);
                }

                continue;
            }

            MoveFoot(leg, velocity, rear, dt);
            LayLeg(leg);
        }

        placed = true;
        if (Shadow is not null)
        {
            var p = Transform.Position;
            Shadow.Position = new Vector3(p.X, GroundHeight(p.X, p.Z) + 0.03f, p.Z);
            Shadow.Rotation = Quaternion.Identity;
        }

        Flash(dt);
    }

    /// <summary>How far the body rears in the attack clip: up through the wind-up, back down after the breath.</summary>
    public static float Rearing(float t) =>
        t < SpiderTemplates.AttackMoment
            ? SmoothStep(t / SpiderTemplates.AttackMoment)
            : 1 - SmoothStep((t - SpiderTemplates.AttackMoment) / (1 - SpiderTemplates.AttackMoment));

    /// <summary>
    /// The height of what a foot at (x, z) stands on: a floor's walking surface, the middle of a stair,
    /// the top of a wall; outside the maze, the spider's own floor.
    /// </summary>
    public float GroundHeight(float x, float z)
    {
        float own = (Transform.Parent?.Position.Y ?? Transform.Position.Y) - 1;
        var stones = spider?.Stones;
        if (stones is null)
        {
            return own;
        }

        var (cx, cz) = MazePaths.CellOf(new Vector3(x, 0, z));
        if (cx < 0 || cz < 0 || cx >= stones.GetLength(0) || cz >= stones.GetLength(1))
        {
            return own;
        }

        var stone = stones[cx, cz];
        float y = stone.Transform.Position.Y;
        return stone.Type switch
        {
            Stone.StoneType.Wall => stone.ModelTransform?.GameObject.GetComponent<StoneModel>()?.Top is { } top
                ? y + top.Offset.Y + 0.1f
                : y + 2,
            Stone.StoneType.UpStair => y + 0.5f,
            Stone.StoneType.DownStair => y + 1.5f,
            _ => y + StoneTemplates.SurfaceHeight,
        };
    }

    /// <summary>
    /// Carries the body over what lies beneath it: at its usual height above a floor, higher while it
    /// strides over a wall that would reach into it. The hit sphere and the breath go up and down with it.
    /// </summary>
    private void Lift(float dt)
    {
        var origin = Transform.Parent?.Position ?? Transform.Position;
        float usual = origin.Y + SpiderTemplates.BodyLift;
        float under = float.MinValue;
        for (int i = 0; i < LiftProbes.Length; i++)
        {
            var at = origin + (LiftProbes[i] * LiftProbe);
            under = MathF.Max(under, GroundHeight(at.X, at.Z));
        }

        float want = Math.Clamp(under + Clearance, usual, usual + MaxExtraLift);
        float now = placed ? Transform.Position.Y : want;
        float step = LiftSpeed * dt;
        Transform.LocalPosition = Transform.LocalPosition with { Y = now + Math.Clamp(want - now, -step, step) - origin.Y };
    }

    /// <summary>
    /// Where the lift looks for walls: under the body and one probe out in each of the four directions
    /// (+x turned by a quarter turn at a time).
    /// </summary>
    private static readonly Vector3[] LiftProbes = [Vector3.Zero, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitX];

    /// <summary>How far out from under the body a wall lifts it, how far it stays clear of it, and the limits.</summary>
    public const float LiftProbe = 0.75f, Clearance = 1.2f, MaxExtraLift = 8f, LiftSpeed = 5f;

    private void OnDamaged(Spider s)
    {
        flash = FlashSeconds;
        if (s.Killed)
        {
            SpiderDebris.Collapse(this);
        }
    }

    private void Turn(float dt)
    {
        var p = Transform.Position;
        var look = Vector3.Zero;
        if (StageController.Instance?.Player is { } player && Vector3.Distance(player.Transform.Position, p) < 14)
        {
            look = player.Transform.Position - p;
        }
        else if (body is not null && body.Velocity.LengthSquared() > 0.0025f)
        {
            look = body.Velocity;
        }

        if (look.X * look.X + (look.Z * look.Z) > 0.01f)
        {
            float want = MathF.Atan2(-look.Z, look.X) * 180 / MathF.PI;
            float diff = ((want - yaw + 540) % 360) - 180;
            float step = TurnSpeed * dt;
            yaw += Math.Clamp(diff, -step, step);
        }
    }

    private void PoseBody()
    {
        float t = Animator?.NormalizedTime ?? 0;
        float wave = MathF.Sin((Animator?.TotalNormalizedTime ?? 0) * MathF.Tau);
        float lift = 0.06f * wave, pitch = 0, roll = 0, glow = 0.4f, mouth = 0.3f, jaw = 0;
        switch (Animator?.StateName)
        {
            case "Attack":
                float rear = Rearing(t);
                pitch = 16 * rear;
                lift = 0.35f * rear;
                bool charging = t < SpiderTemplates.AttackMoment;
                glow = charging ? 0.4f + (0.6f * rear) : 0.4f + (0.6f * rear * rear);
                mouth = charging ? 0.3f + (0.45f * rear) : 0.3f + (0.3f * rear);
                jaw = charging ? 25 * rear : 35 * rear;
                break;
            case "Break":
                float jolt = MathF.Sin(MathF.PI * t);
                lift = -0.45f * jolt;
                roll = 9 * MathF.Sin(t * 40) * (1 - t);
                pitch = -6 * jolt;
                break;
        }

        Rig!.LocalPosition = new Vector3(0, lift, 0);
        Rig.LocalRotation = Quat.Yaw(yaw) * Quat.Euler(roll, 0, pitch);
        if (Jaws is not null)
        {
            Jaws.LocalRotation = Quat.Euler(0, 0, -jaw);
        }

        if (Mouth is not null)
        {
            Mouth.Emission = glow;
            Mouth.Size = new Vector3(mouth);
        }
    }

    /// <summary>
    /// <paramref name="v"/> turned about the vertical by <paramref name="yawDegrees"/>, as
    /// <see cref="Quat.Yaw"/> turns it. Worked out by hand because the library's quaternion transform and
    /// lerp take vector paths that the precompiled image leaves to the JIT, and these run in the stage's
    /// first frame; feet are only looks, so the last bit of rounding does not matter.
    /// </summary>
    internal static Vector3 Turned(Vector3 v, float yawDegrees)
    {
        float a = yawDegrees * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector3((v.X * c) + (v.Z * s), v.Y, (v.Z * c) - (v.X * s));
    }

    /// <summary>Where a leg's foot rests now, relative to the body: out to the side at the leg's angle.</summary>
    private Vector3 RestFoot(LegRig leg, Vector3 velocity)
    {
        float side = leg.Index < 4 ? -1 : 1;
        float a = (LegAngles[leg.Index % 4] * MathF.PI / 180f) + 0;
        var local = new Vector3(0.4f + (MathF.Cos(a) * FootReach), 0, side * MathF.Sin(a) * FootReach);
        var world = Transform.Position + Turned(local, yaw);
        // Stepping a little ahead of a moving body keeps the feet from trailing behind it.
        world += new Vector3(velocity.X, 0, velocity.Z) * 0.3f;
        // A foot over a wall higher than the body braces against the wall's side instead of its top.
        return world with { Y = MathF.Min(GroundHeight(world.X, world.Z), Transform.Position.Y - 0.8f) };
    }

    private void MoveFoot(LegRig leg, Vector3 velocity, float rear, float dt)
    {
        var rest = RestFoot(leg, velocity);
        if (!placed || Vector3.DistanceSquared(leg.Foot, rest) > 36)
        {
            leg.Foot = rest;
            leg.StepTime = -1;
        }

        if (leg.IsStepping)
        {
            leg.StepTime += dt / StepSeconds;
            float s = MathF.Min(leg.StepTime, 1);
            leg.Foot = leg.StepFrom + ((leg.StepTo - leg.StepFrom) * s) + new Vector3(0, 0.8f * MathF.Sin(MathF.PI * s), 0);
            if (leg.StepTime >= 1)
            {
                leg.Foot = leg.StepTo;
                leg.StepTime = -1;
            }
        }
        else
        {
            var off = rest - leg.Foot;
            if ((off.X * off.X) + (off.Z * off.Z) > StepThreshold * StepThreshold && !stepping[1 - leg.Set])
            {
                stepping[leg.Set] = true;
                leg.StepFrom = leg.Foot;
                leg.StepTo = rest;
                leg.StepTime = 0;
            }
        }

        // The front pair rises with the body as it rears for the breath.
        if (leg.Index % 4 == 0 && rear > 0)
        {
            var forward = Turned(Vector3.UnitX, yaw);
            leg.Foot += (Vector3.UnitY * 1.6f * rear) + (forward * 0.6f * rear);
        }
    }

    /// <summary>Lays the two segments between hip, knee and foot; the knee bends up and outwards.</summary>
    private void LayLeg(LegRig leg)
    {
        float side = leg.Index < 4 ? -1 : 1;
        float a = LegAngles[leg.Index % 4] * MathF.PI / 180f;
        var hipLocal = new Vector3(0.45f + (MathF.Cos(a) * 0.55f), -0.05f, side * MathF.Sin(a) * 0.5f);
        var hip = Rig!.TransformPoint(hipLocal);
        // Legs stretch for a body lifted high over a wall.
        float stretch = MathF.Max(1, Vector3.Distance(hip, leg.Foot) / (0.9f * (UpperLength + LowerLength)));
        var (knee, foot) = Knee(hip, leg.Foot, UpperLength * stretch, LowerLength * stretch);
        Lay(leg.Upper, hip, knee);
        Lay(leg.Lower, knee, foot);
        leg.Knee.Position = knee;
    }

    /// <summary>
    /// The knee of a two-segment leg from hip to foot, bent upwards (and away from the body's middle); a
    /// foot out of reach is pulled in along the line from the hip.
    /// </summary>
    public static (Vector3 Knee, Vector3 Foot) Knee(Vector3 hip, Vector3 foot, float upper, float lower)
    {
        var toFoot = foot - hip;
        float d = toFoot.Length();
        var along = d > 1e-4f ? toFoot / d : -Vector3.UnitY;
        d = Math.Clamp(d, MathF.Abs(upper - lower) + 0.01f, upper + lower - 0.01f);
        foot = hip + (along * d);
        float x = ((upper * upper) - (lower * lower) + (d * d)) / (2 * d);
        float h = MathF.Sqrt(MathF.Max(0, (upper * upper) - (x * x)));
        var outward = new Vector3(along.X, 0, along.Z);
        var bend = Vector3.UnitY + (outward * 0.3f);
        bend -= along * Vector3.Dot(bend, along);
        bend = bend.LengthSquared() > 1e-6f ? Vector3.Normalize(bend) : Vector3.UnitX;
        return (hip + (along * x) + (bend * h), foot);
    }

    /// <summary>Stretches a segment (a capsule along its y axis) from one joint to the next.</summary>
    private static void Lay(Transform segment, Vector3 from, Vector3 to)
    {
        var d = to - from;
        float length = d.Length();
        segment.Position = (from + to) / 2;
        segment.Rotation = length > 1e-4f ? FromUp(d / length) : Quaternion.Identity;
        if (segment.GameObject.GetComponent<MeshRenderer>() is { } r)
        {
            r.Size = r.Size with { Y = length + r.Size.X };
        }
    }

    /// <summary>The rotation that turns +y onto <paramref name="direction"/> (a unit vector).</summary>
    private static Quaternion FromUp(Vector3 direction)
    {
        float dot = Vector3.Dot(Vector3.UnitY, direction);
        if (dot < -0.9999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }

        var axis = Vector3.Cross(Vector3.UnitY, direction);
        return Quaternion.Normalize(new Quaternion(axis, 1 + dot));
    }

    private void Flash(float dt)
    {
        flash = MathF.Max(0, flash - dt);
        float k = flash > 0 ? 0.75f : 0;
        for (int i = 0; i < Flashing.Count && i < baseColors.Count; i++)
        {
            Flashing[i].Color = Color.Lerp(baseColors[i], Color.White, k);
        }

        foreach (var eye in Eyes)
        {
            eye.Emission = flash > 0 ? 1 : 0.8f;
        }
    }

    private static float SmoothStep(float x)
    {
        x = Math.Clamp(x, 0, 1);
        return x * x * (3 - (2 * x));
    }
}
