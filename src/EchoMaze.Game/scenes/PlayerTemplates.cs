using System.Numerics;
using EchoMaze.Engine;
using static EchoMaze.Game.ModelParts;

namespace EchoMaze.Game;

/// <summary>
/// The player body: a capsule that walks by velocity, a reach trigger whose extent is the attack reach, a
/// model tagged "PlayerModel" with its own trigger, and the body's animation. The object's origin is at the
/// feet, so a body standing on the start stone is at the origin. The model faces −x; a scale of −1 in x
/// turns it to face +x.
/// </summary>
internal static class PlayerTemplates
{
    public const float BodyRadius = 0.4f;
    public const float BodyHeight = 1.6f;

    /// <summary>How far the body reaches for an opponent model to attack it.</summary>
    public const float AttackReach = 3.2f;

    /// <summary>
    /// Length of the attack clip, which fires three shots; the body plays it at half speed, so it fires two
    /// shots a second. At fire level 0 an oni takes ten bullets, five seconds: about the time it needs to
    /// walk one cell, so an oni cannot be ignored for long. A bot that knows the maze clears stage 1 in
    /// 15 s and the 16 × 16 maze of stage 18 in 54 s, close to what the hit points last.
    /// </summary>
    public const float AttackClipSeconds = 0.75f;

    private static readonly Color Suit = Color.FromHex(0x2FA7A0);
    private static readonly Color SuitDark = Color.FromHex(0x1E7771);
    private static readonly Color Skin = Color.FromHex(0xFFDCC0);
    private static readonly Color Cap = Color.FromHex(0xE8463C);
    private static readonly Color Boots = Color.FromHex(0x3A3F58);
    private static readonly Color Blaster = Color.FromHex(0x444A5E);

    public static AnimatorController BodyAnimation()
    {
        // Three firing moments per attack cycle, with the three shot types.
        var attack = new AnimationClip(
            "RightAttack",
            AttackClipSeconds,
            false,
            new AnimationEvent(0.2f, "Shot") { IntParameter = 0 },
            new AnimationEvent(0.45f, "Shot") { IntParameter = 1 },
            new AnimationEvent(0.7f, "Shot") { IntParameter = 2 });
        return new AnimatorController("PlayerBody")
            .AddState("Waiting", new AnimationClip("Waiting", 1.2f, true))
            .AddState("Moving", new AnimationClip("Moving", 0.5f, true))
            .AddState("RightAttack", attack)
            .AddTrigger("Waiting")
            .AddTrigger("Moving")
            .AddTrigger("RightAttack")
            // An attack plays to its end before the body walks or waits again, so frames without a
            // physics step (and so without a renewed attack request) do not cut it short.
            .AddTransition("Waiting", "Waiting", from: ["Moving"])
            .AddTransition("Moving", "Moving", from: ["Waiting"])
            .AddTransition("RightAttack", "RightAttack")
            .AddExitTransition("RightAttack", "Waiting");
    }

    public static GameObject Player(Vector3 position, out Player player)
    {
        var go = Body<Player>("Player", "Player", position, out player);
        var effect = new GameObject("ResqueEffect");
        effect.Transform.SetParent(go.Transform, worldPositionStays: false);
        effect.Transform.LocalPosition = new Vector3(0, 1, 0);
        var burst = effect.AddComponent<ParticleEmitter>();
        burst.PlayOnAwake = false;
        burst.Loop = false;
        burst.BurstCount = 40;
        burst.RateOverTime = 0;
        burst.Duration = 0.2f;
        burst.StartLifetime = 0.9f;
        burst.StartSpeed = 4.5f;
        burst.StartSize = 0.22f;
        burst.StartColor = Color.FromHex(0xFFE35A);
        burst.Gravity = new Vector3(0, -6, 0);
        burst.SpreadAngle = 180;
        burst.FadeOut = true;
        player.ResqueEffect = burst;
        return go;
    }

    /// <summary>
    /// A walking body with the body component <typeparamref name="T"/>: rigid body, solid capsule, reach
    /// trigger, ground following, animation and model. Bodies walk through one another (one collision
    /// group): companions replay paths the player is walking too, and must not push it or be pushed off them.
    /// </summary>
    public static GameObject Body<T>(string name, string tag, Vector3 position, out T body)
        where T : PlayerBase, new()
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = position;
        var rigid = go.AddComponent<Rigidbody>();
        rigid.UseGravity = false;
        rigid.FreezeRotation = true;
        rigid.Mass = 1;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = BodyRadius;
        capsule.Height = BodyHeight;
        capsule.Center = new Vector3(0, BodyHeight / 2, 0);
        capsule.CollisionGroup = BodyCollisionGroup;
        var reach = go.AddComponent<SphereCollider>();
        reach.IsTrigger = true;
        reach.Radius = AttackReach;
        reach.Center = new Vector3(0, BodyHeight / 2, 0);
        go.AddComponent<GroundFollower>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = BodyAnimation();
        body = go.AddComponent<T>();

        var model = Model(animator);
        model.Transform.SetParent(go.Transform, worldPositionStays: false);
        return go;
    }

    /// <summary>The collision group of the bodies' solid capsules.</summary>
    public const int BodyCollisionGroup = 1;

    /// <summary>The body's look; shared with the companions, who draw it translucent.</summary>
    public static GameObject Model(Animator animator)
    {
        var model = new GameObject("Model") { Tag = "PlayerModel" };
        var hitBox = model.AddComponent<CapsuleCollider>();
        hitBox.IsTrigger = true;
        hitBox.Radius = BodyRadius + 0.05f;
        hitBox.Height = BodyHeight;
        hitBox.Center = new Vector3(0, BodyHeight / 2, 0);
        Shape(model, MeshShape.Disc, new Vector3(0.9f, 0.01f, 0.9f), new Vector3(0, 0.02f, 0), Color.Black.WithAlpha(0.28f));

        var rig = new GameObject("Rig");
        rig.Transform.SetParent(model.Transform, worldPositionStays: false);
        Part(rig, "Torso", MeshShape.Capsule, new Vector3(0.62f, 0.78f, 0.5f), new Vector3(0, 0.8f, 0), Suit);
        Part(rig, "Belt", MeshShape.Cylinder, new Vector3(0.6f, 0.08f, 0.48f), new Vector3(0, 0.66f, 0), SuitDark);
        Part(rig, "Head", MeshShape.Sphere, new Vector3(0.64f), new Vector3(0, 1.42f, 0), Skin);
        Part(rig, "Cap", MeshShape.Sphere, new Vector3(0.68f, 0.36f, 0.68f), new Vector3(0.02f, 1.6f, 0), Cap);
        Part(rig, "Visor", MeshShape.Box, new Vector3(0.32f, 0.05f, 0.46f), new Vector3(-0.34f, 1.55f, 0), Cap);
        Part(rig, "EyeNear", MeshShape.Sphere, new Vector3(0.09f, 0.13f, 0.09f), new Vector3(-0.29f, 1.44f, -0.12f), Color.FromHex(0x1B1B25));
        Part(rig, "EyeFar", MeshShape.Sphere, new Vector3(0.09f, 0.13f, 0.09f), new Vector3(-0.29f, 1.44f, 0.12f), Color.FromHex(0x1B1B25));

        var legFront = Limb(rig, "LegFront", new Vector3(0, 0.48f, -0.13f), new Vector3(0.2f, 0.46f, 0.2f), Boots, -0.2f);
        var legBack = Limb(rig, "LegBack", new Vector3(0, 0.48f, 0.13f), new Vector3(0.2f, 0.46f, 0.2f), Boots, -0.2f);
        var armBack = Limb(rig, "ArmBack", new Vector3(0, 1.02f, 0.34f), new Vector3(0.16f, 0.42f, 0.16f), Suit, -0.18f);
        var armFront = Limb(rig, "ArmFront", new Vector3(0, 1.02f, -0.34f), new Vector3(0.16f, 0.42f, 0.16f), Suit, -0.18f);
        Part(armFront.GameObject, "Blaster", MeshShape.Box, new Vector3(0.34f, 0.14f, 0.14f), new Vector3(-0.12f, -0.38f, 0), Blaster);
        Part(armFront.GameObject, "Muzzle", MeshShape.Sphere, new Vector3(0.1f), new Vector3(-0.3f, -0.38f, 0), Color.FromHex(0x7FF3FF));

        var pose = model.AddComponent<BodyPose>();
        pose.Animator = animator;
        pose.Rig = rig.Transform;
        pose.LegFront = legFront;
        pose.LegBack = legBack;
        pose.ArmFront = armFront;
        pose.ArmBack = armBack;
        return model;
    }

    /// <summary>A limb that swings about its top joint.</summary>
    private static Transform Limb(GameObject parent, string name, Vector3 joint, Vector3 size, Color color, float drop)
    {
        var limb = new GameObject(name);
        limb.Transform.SetParent(parent.Transform, worldPositionStays: false);
        limb.Transform.LocalPosition = joint;
        Shape(limb, MeshShape.Capsule, size, new Vector3(0, drop, 0), color);
        return limb.Transform;
    }
}
