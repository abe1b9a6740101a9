using System.Numerics;
using EchoMaze.Engine;
using static EchoMaze.Game.ModelParts;

namespace EchoMaze.Game;

/// <summary>
/// The spider boss: a dark, armoured body carried high on eight long jointed legs, so that it strides over
/// the maze's walls instead of walking its corridors. It moves on a kinematic body whose only solid part is
/// a small core inside the body, far above anyone's head; kinematic bodies pass through the static walls,
/// and nothing else can stop it. Four of its legs (ringed in red) can be broken off.
/// <para>
/// The object stands 1 above the walking surface of its stone (2 above the stone, where it aims). The model,
/// tagged "EnemyModel", is lifted to the body's middle, so bullets fly at the body; it carries the hit
/// sphere, the animation and the <see cref="SpiderAttack"/>, whose breath leaves from there.
/// </para>
/// </summary>
internal static class SpiderTemplates
{
    /// <summary>Height of the body's middle above the spider's object.</summary>
    public const float BodyLift = 1.7f;

    /// <summary>Radius of the sphere that bullets and player bodies touch.</summary>
    public const float HitRadius = 1.5f;

    /// <summary>
    /// Length of the attack clip; at the spider's playback speed of 0.2 it lasts five times as long: a
    /// 1 s wind-up (the body rears and the mouth glows) before the breath leaves, then 1.5 s to settle.
    /// The spider asks for an attack at almost every decision, so this is its rhythm: one fan in 2.5 s.
    /// </summary>
    public const float AttackClipSeconds = 0.5f;

    /// <summary>Normalised moment of the attack clip at which the fan is fired.</summary>
    public const float AttackMoment = 0.4f;

    /// <summary>
    /// Length of the break clip (1.5 s at the spider's speed). The leg comes off as the clip begins: a
    /// second break asked for while one plays starts the clip again, and so breaks off its own leg.
    /// </summary>
    public const float BreakClipSeconds = 0.3f;

    /// <summary>Indices, in <see cref="SpiderPose.Legs"/> order, of the legs that can be broken off.</summary>
    public static readonly int[] BreakableLegIndices = [0, 2, 5, 7];

    public static readonly Color Shell = Color.FromHex(0x2E2440);
    public static readonly Color ShellLight = Color.FromHex(0x4A3A66);
    public static readonly Color Marking = Color.FromHex(0xE8452C);
    public static readonly Color LegColor = Color.FromHex(0x3A2F52);
    public static readonly Color Joint = Color.FromHex(0x1E1828);
    public static readonly Color WeakBand = Color.FromHex(0xFF5A3C);
    public static readonly Color EyeGlow = Color.FromHex(0xFF3B5C);
    public static readonly Color MouthGlow = Color.FromHex(0xC45CFF);
    private static readonly Color Fang = Color.FromHex(0xF4E9C8);

    public static AnimatorController SpiderAnimation()
    {
        var attack = new AnimationClip("Attack", AttackClipSeconds, false, new AnimationEvent(AttackMoment, "Attack"));
        var breakLeg = new AnimationClip("Break", BreakClipSeconds, false, new AnimationEvent(0f, "OnBreakLeg"));
        return new AnimatorController("Spider")
            .AddState("Waiting", new AnimationClip("Waiting", 1.2f, true))
            .AddState("Attack", attack)
            .AddState("Break", breakLeg)
            // A leg breaks whatever the spider is doing; an attack waits until the spider is free.
            .AddTransition("Break", "Break", canTransitionToSelf: true)
            .AddTransition("Attack1", "Attack", from: ["Waiting"])
            .AddTransition("Attack2", "Attack", from: ["Waiting"])
            .AddExitTransition("Attack", "Waiting")
            .AddExitTransition("Break", "Waiting");
    }

    public static Template Spider() => new("Spider", () =>
    {
        var go = new GameObject("Spider");
        var rigid = go.AddComponent<Rigidbody>();
        rigid.IsKinematic = true;
        rigid.UseGravity = false;
        rigid.FreezeRotation = true;
        // The one solid part, so the physics simulates the body and bullets meet its hit sphere.
        var core = go.AddComponent<SphereCollider>();
        core.Radius = 0.3f;
        core.Center = new Vector3(0, BodyLift, 0);
        go.AddComponent<Spider>();
        Model().Transform.SetParent(go.Transform, worldPositionStays: false);
        return go;
    });

    private static GameObject Model()
    {
        var model = new GameObject("SpiderModel") { Tag = "EnemyModel" };
        model.Transform.LocalPosition = new Vector3(0, BodyLift, 0);
        var hit = model.AddComponent<SphereCollider>();
        hit.IsTrigger = true;
        hit.Radius = HitRadius;
        var animator = model.AddComponent<Animator>();
        animator.Controller = SpiderAnimation();
        var attack = model.AddComponent<SpiderAttack>();
        var pose = model.AddComponent<SpiderPose>();
        pose.Animator = animator;

        var shadow = new GameObject("Shadow");
        shadow.Transform.SetParent(model.Transform, worldPositionStays: false);
        Shape(shadow, MeshShape.Disc, new Vector3(5.2f, 0.01f, 4.6f), Vector3.Zero, Color.Black.WithAlpha(0.3f));
        pose.Shadow = shadow.Transform;

        var rig = new GameObject("Rig");
        rig.Transform.SetParent(model.Transform, worldPositionStays: false);
        pose.Rig = rig.Transform;
        Body(rig, pose);

        for (int i = 0; i < 8; i++)
        {
            var leg = Leg(rig, i, pose);
            if (Array.IndexOf(BreakableLegIndices, i) >= 0)
            {
                attack.BreakableLegs.Add(leg);
            }
        }

        return model;
    }

    /// <summary>The body faces +x: head and fangs in front, the great striped abdomen behind.</summary>
    private static void Body(GameObject rig, SpiderPose pose)
    {
        pose.Flashing.Add(Part(rig, "Abdomen", MeshShape.Sphere, new Vector3(2.3f, 1.8f, 2.0f), new Vector3(-1.05f, 0.35f, 0), Shell, Quat.Euler(0, 0, 12)));
        pose.Flashing.Add(Part(rig, "Thorax", MeshShape.Sphere, new Vector3(1.5f, 1.0f, 1.4f), new Vector3(0.45f, 0, 0), ShellLight));
        pose.Flashing.Add(Part(rig, "Head", MeshShape.Sphere, new Vector3(0.9f, 0.75f, 0.9f), new Vector3(1.25f, -0.05f, 0), Shell));
        // An hourglass on the abdomen's back, and bands across it.
        Part(rig, "MarkFront", MeshShape.Sphere, new Vector3(0.55f, 0.2f, 0.7f), new Vector3(-0.7f, 1.2f, 0), Marking, Quat.Euler(0, 0, 20));
        Part(rig, "MarkBack", MeshShape.Sphere, new Vector3(0.5f, 0.2f, 0.6f), new Vector3(-1.35f, 1.1f, 0), Marking, Quat.Euler(0, 0, -8));
        for (int i = 0; i < 3; i++)
        {
            float x = -0.55f - (0.5f * i);
            Part(rig, "Band", MeshShape.Cylinder, new Vector3(0.12f, 0.08f, 1.9f - (0.25f * i)), new Vector3(x, 0.62f - (0.05f * i), 0), ShellLight, Quat.Euler(90, 0, 0));
        }

        // Eight eyes: two large glowing ones and six small ones above them.
        pose.Eyes.Add(Glow(Part(rig, "EyeNear", MeshShape.Sphere, new Vector3(0.24f), new Vector3(1.6f, 0.12f, -0.18f), EyeGlow), 0.9f));
        pose.Eyes.Add(Glow(Part(rig, "EyeFar", MeshShape.Sphere, new Vector3(0.24f), new Vector3(1.6f, 0.12f, 0.18f), EyeGlow), 0.9f));
        Vector3[] small = [new(1.5f, 0.3f, -0.1f), new(1.5f, 0.3f, 0.1f), new(1.45f, 0.3f, -0.3f), new(1.45f, 0.3f, 0.3f), new(1.36f, 0.38f, -0.16f), new(1.36f, 0.38f, 0.16f)];
        foreach (var at in small)
        {
            pose.Eyes.Add(Glow(Part(rig, "EyeSmall", MeshShape.Sphere, new Vector3(0.11f), at, EyeGlow), 0.7f));
        }

        var jaws = new GameObject("Jaws");
        jaws.Transform.SetParent(rig.Transform, worldPositionStays: false);
        jaws.Transform.LocalPosition = new Vector3(1.55f, -0.35f, 0);
        pose.Jaws = jaws.Transform;
        Part(jaws, "FangNear", MeshShape.Cone, new Vector3(0.16f, 0.5f, 0.16f), new Vector3(0.05f, -0.1f, -0.17f), Fang, Quat.Euler(0, 0, 160));
        Part(jaws, "FangFar", MeshShape.Cone, new Vector3(0.16f, 0.5f, 0.16f), new Vector3(0.05f, -0.1f, 0.17f), Fang, Quat.Euler(0, 0, 160));
        pose.Mouth = Glow(Part(jaws, "Mouth", MeshShape.Sphere, new Vector3(0.3f), new Vector3(0.05f, 0.1f, 0), MouthGlow), 0.4f);
    }

    /// <summary>
    /// One leg: an upper and a lower segment meeting at a knee, each a capsule the pose lays between its
    /// joints. Legs 0–3 are on the −z side from front to back, 4–7 on the +z side.
    /// </summary>
    private static GameObject Leg(GameObject rig, int index, SpiderPose pose)
    {
        var leg = new GameObject("Leg" + index);
        leg.Transform.SetParent(rig.Transform, worldPositionStays: false);
        bool breakable = Array.IndexOf(BreakableLegIndices, index) >= 0;
        var upper = Part(leg, "Femur", MeshShape.Capsule, new Vector3(0.36f, 1, 0.36f), Vector3.Zero, LegColor);
        var lower = Part(leg, "Tibia", MeshShape.Capsule, new Vector3(0.26f, 1, 0.26f), Vector3.Zero, LegColor);
        var knee = Part(leg, "Knee", MeshShape.Sphere, new Vector3(breakable ? 0.5f : 0.4f), Vector3.Zero, breakable ? WeakBand : Joint);
        if (breakable)
        {
            Glow(knee, 0.35f);
        }

        pose.Legs.Add(new SpiderPose.LegRig(leg, upper.Transform, lower.Transform, knee.Transform, index));
        return leg;
    }

    private static MeshRenderer Glow(MeshRenderer renderer, float emission)
    {
        renderer.Emission = emission;
        return renderer;
    }
}
