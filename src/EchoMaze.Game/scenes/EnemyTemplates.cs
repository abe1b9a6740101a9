using System.Numerics;
using EchoMaze.Engine;
using static EchoMaze.Game.ModelParts;

namespace EchoMaze.Game;

/// <summary>
/// The maze enemy: a stocky oni with horns, fangs, a tiger-skin loincloth and a studded club. The object
/// stands 2 above its stone, one unit above the walking surface, so its feet are at −1. The model faces +x
/// at positive scale; the body is heavy, so a player body cannot shove it aside, and it fills a corridor.
/// Its model carries the trigger that bullets, bodies and children touch; a solid capsule blocks the way.
/// </summary>
internal static class EnemyTemplates
{
    /// <summary>
    /// How far the oni sees a player body (through walls): the sight sphere meets the body's solid capsule,
    /// never its attack reach, so a chase starts when the body's side comes this near the oni's middle.
    /// </summary>
    public const float SightRadius = 4.5f;

    /// <summary>Radius of the oni's solid body, wide enough that nobody slips past it in a corridor.</summary>
    public const float BodyRadius = 0.7f;

    private const float Feet = -1f;

    private static readonly Color Loincloth = Color.FromHex(0xF2B705);
    private static readonly Color Stripe = Color.FromHex(0x2A2018);
    private static readonly Color Hair = Color.FromHex(0x2B1E1A);
    private static readonly Color Horn = Color.FromHex(0xF4E9C8);
    private static readonly Color Club = Color.FromHex(0x7A4A2A);
    private static readonly Color Stud = Color.FromHex(0xB8BCC8);
    private static readonly Color EyeWhite = Color.FromHex(0xFFFDF2);
    private static readonly Color Dark = Color.FromHex(0x1B1B25);

    public static AnimatorController OniAnimation() =>
        new AnimatorController("Oni")
            .AddState("Waiting", new AnimationClip("Waiting", 1.6f, true))
            .AddState("Moving", new AnimationClip("Moving", 0.8f, true))
            .AddTransition("Waiting", "Waiting", from: ["Moving"])
            .AddTransition("Moving", "Moving", from: ["Waiting"]);

    public static Template Oni() => new("MazeEnemy", () =>
    {
        var go = new GameObject("MazeEnemy");
        var rigid = go.AddComponent<Rigidbody>();
        rigid.UseGravity = false;
        rigid.FreezeRotation = true;
        rigid.Mass = 40;
        var sight = go.AddComponent<SphereCollider>();
        sight.IsTrigger = true;
        sight.Radius = SightRadius;
        // The solid part stands on the floor. The route runs one unit above the stones' surfaces, which on
        // a stair going down is only half a unit above its middle: there the floor lifts the oni onto the
        // steps. Chasing a body (whose origin is at its feet) it walks on the floor instead of sinking.
        var blocker = go.AddComponent<CapsuleCollider>();
        blocker.Radius = BodyRadius;
        blocker.Height = 2f;
        // Heading for its route points (or a body) in a straight line, the oni would rise off the top of a
        // stair or press into its slope; the follower keeps it walking on the floor.
        go.AddComponent<GroundFollower>().FeetHeight = Feet;
        var animator = go.AddComponent<Animator>();
        animator.Controller = OniAnimation();
        go.AddComponent<MazeEnemy>();
        Model(animator).Transform.SetParent(go.Transform, worldPositionStays: false);
        return go;
    });

    private static GameObject Model(Animator animator)
    {
        var model = new GameObject("OniModel") { Tag = "EnemyModel" };
        // What bullets, bodies and children touch: the whole oni, feet to horns.
        var hitBody = model.AddComponent<CapsuleCollider>();
        hitBody.IsTrigger = true;
        hitBody.Radius = 0.65f;
        hitBody.Height = 2f;
        Shape(model, MeshShape.Disc, new Vector3(1.5f, 0.01f, 1.2f), new Vector3(0, Feet + 0.02f, 0), Color.Black.WithAlpha(0.3f));

        var pose = model.AddComponent<OniPose>();
        var rig = new GameObject("Rig");
        rig.Transform.SetParent(model.Transform, worldPositionStays: false);

        pose.LegFront = Limb(rig, "LegFront", new Vector3(0, Feet + 0.72f, -0.27f), new Vector3(0.36f, 0.74f, 0.36f), -0.32f, pose);
        pose.LegBack = Limb(rig, "LegBack", new Vector3(0, Feet + 0.72f, 0.27f), new Vector3(0.36f, 0.74f, 0.36f), -0.32f, pose);
        Part(rig, "Loincloth", MeshShape.Cylinder, new Vector3(0.98f, 0.32f, 0.84f), new Vector3(0, Feet + 0.8f, 0), Loincloth);
        for (int i = 0; i < 3; i++)
        {
            float z = -0.24f + (0.24f * i);
            Part(rig, "Stripe", MeshShape.Box, new Vector3(0.08f, 0.3f, 0.08f), new Vector3(0.46f, Feet + 0.8f, z), Stripe, Quat.Euler(0, 0, 12));
        }

        pose.SkinParts.Add(Part(rig, "Torso", MeshShape.Capsule, new Vector3(1.02f, 1.05f, 0.86f), new Vector3(0, Feet + 1.32f, 0), OniPose.RedSkin));
        pose.BellyParts.Add(Part(rig, "Belly", MeshShape.Sphere, new Vector3(0.5f, 0.6f, 0.62f), new Vector3(0.27f, Feet + 1.22f, 0), OniPose.RedBelly));

        var head = new GameObject("Head");
        head.Transform.SetParent(rig.Transform, worldPositionStays: false);
        head.Transform.LocalPosition = new Vector3(0, Feet + 2.02f, 0);
        pose.Head = head.Transform;
        pose.SkinParts.Add(Part(head, "Skull", MeshShape.Sphere, new Vector3(0.8f), Vector3.Zero, OniPose.RedSkin));
        Part(head, "Hair", MeshShape.Sphere, new Vector3(0.5f, 0.5f, 0.74f), new Vector3(-0.24f, 0.16f, 0), Hair);
        Part(head, "HornNear", MeshShape.Cone, new Vector3(0.22f, 0.6f, 0.22f), new Vector3(0.08f, 0.5f, -0.2f), Horn, Quat.Euler(-24, 0, -10));
        Part(head, "HornFar", MeshShape.Cone, new Vector3(0.22f, 0.6f, 0.22f), new Vector3(0.08f, 0.5f, 0.2f), Horn, Quat.Euler(24, 0, -10));
        Part(head, "EyeNear", MeshShape.Sphere, new Vector3(0.2f), new Vector3(0.31f, 0.07f, -0.15f), EyeWhite);
        Part(head, "EyeFar", MeshShape.Sphere, new Vector3(0.2f), new Vector3(0.31f, 0.07f, 0.15f), EyeWhite);
        Part(head, "PupilNear", MeshShape.Sphere, new Vector3(0.09f), new Vector3(0.4f, 0.06f, -0.15f), Dark);
        Part(head, "PupilFar", MeshShape.Sphere, new Vector3(0.09f), new Vector3(0.4f, 0.06f, 0.15f), Dark);
        Part(head, "BrowNear", MeshShape.Box, new Vector3(0.08f, 0.06f, 0.22f), new Vector3(0.35f, 0.2f, -0.15f), Hair, Quat.Euler(-25, 0, 0));
        Part(head, "BrowFar", MeshShape.Box, new Vector3(0.08f, 0.06f, 0.22f), new Vector3(0.35f, 0.2f, 0.15f), Hair, Quat.Euler(25, 0, 0));
        Part(head, "Mouth", MeshShape.Box, new Vector3(0.08f, 0.1f, 0.32f), new Vector3(0.36f, -0.18f, 0), Dark);
        Part(head, "FangNear", MeshShape.Cone, new Vector3(0.07f, 0.13f, 0.07f), new Vector3(0.4f, -0.16f, -0.1f), Horn);
        Part(head, "FangFar", MeshShape.Cone, new Vector3(0.07f, 0.13f, 0.07f), new Vector3(0.4f, -0.16f, 0.1f), Horn);

        pose.ArmBack = Limb(rig, "ArmBack", new Vector3(0, Feet + 1.66f, 0.56f), new Vector3(0.3f, 0.72f, 0.3f), -0.3f, pose);
        var clubArm = Limb(rig, "ArmFront", new Vector3(0, Feet + 1.66f, -0.56f), new Vector3(0.3f, 0.72f, 0.3f), -0.3f, pose);
        pose.ArmFront = clubArm;
        // The club sits in the hand and points forward and up.
        var tilt = Quat.Euler(0, 0, -50);
        var hand = new Vector3(0, -0.6f, 0);
        var axis = Vector3.Transform(Vector3.UnitY, tilt);
        Part(clubArm.GameObject, "Club", MeshShape.Capsule, new Vector3(0.28f, 1.3f, 0.28f), hand + (axis * 0.45f), Club, tilt);
        for (int i = 0; i < 3; i++)
        {
            var along = hand + (axis * (0.7f + (0.14f * i)));
            var side = new Vector3(0, 0, i % 2 == 0 ? 0.14f : -0.14f);
            Part(clubArm.GameObject, "Stud", MeshShape.Sphere, new Vector3(0.1f), along + side, Stud);
        }

        pose.Animator = animator;
        pose.Rig = rig.Transform;
        return model;
    }

    /// <summary>A limb that swings about its top joint; its skin follows the oni's colour.</summary>
    private static Transform Limb(GameObject parent, string name, Vector3 joint, Vector3 size, float drop, OniPose pose)
    {
        var limb = new GameObject(name);
        limb.Transform.SetParent(parent.Transform, worldPositionStays: false);
        limb.Transform.LocalPosition = joint;
        var skin = Shape(limb, MeshShape.Capsule, size, new Vector3(0, drop, 0), OniPose.RedSkin);
        pose.SkinParts.Add(skin);
        return limb.Transform;
    }
}
