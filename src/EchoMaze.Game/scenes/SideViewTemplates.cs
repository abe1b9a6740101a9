/*
 * Puts together the objects of the side view: physics bodies, trigger areas, game components and
 * the primitive shapes that make up their look. The player, elements, crates and balloons are
 * built at once at a given position, while the ghost and the shot are templates whose builder
 * makes the object. In the larger objects the root carries the 2D body and a child carries the
 * look, so a pose or a rocking motion can turn the look without turning the physics. The player
 * borrows its model and animation from the maze's templates and takes its shot from here.
 */
using System.Numerics;
using EchoMaze.Engine;
using static EchoMaze.Game.ModelParts;

namespace EchoMaze.Game;

/// <summary>
/// The objects of the side view, on 2D physics in the x-y plane and seen from −z: the player's body (the
/// maze's body model on a 2D body), the floating ghost that guards its home, the shot, the three kinds
/// of element, the crate and the balloon. Models face −x at positive scale, as the maze's do.
/// </summary>
internal static class SideViewTemplates
{
    /// <summary>Gravity share of the falling bodies: the room's world pulls at about 24.5 units per second squared.</summary>
    public const float FallingGravityScale = 2.5f;

    /// <summary>How far a ghost notices a body.</summary>
    public const float GhostSight = 3.6f;

    private static readonly Color GhostSkin = Color.FromHex(0xEDEBFF);
    private static readonly Color GhostShade = Color.FromHex(0xC7C2F0);
    private static readonly Color Ink = Color.FromHex(0x1B1B25);
    private static readonly Color Cheek = Color.FromHex(0xFF9FB2);
    private static readonly Color Flame = Color.FromHex(0x7FD8FF);

    /// <summary>
    /// The position is where the feet stand: both circles and the borrowed model are measured
    /// upwards from the object's origin.
    /// </summary>
    public static GameObject Player(Vector3 position, out SideViewPlayer player)
    {
        var go = new GameObject("Player") { Tag = "Player" };
        go.Transform.Position = position;
        var rigid = go.AddComponent<Rigidbody2D>();
        rigid.GravityScale = FallingGravityScale;
        rigid.FreezeRotation = true;
        // Two circles, feet and chest: round feet glide over the seams between blocks.
        var feet = go.AddComponent<CircleCollider2D>();
        // The feet circle covers heights 0 to 0.8 and the chest circle 0.75 to 1.55. They overlap
        // by 0.05, so no edge can slip in between; keep that overlap when changing a radius or an
        // offset.
        feet.Radius = 0.4f;
        feet.Offset = new Vector2(0, 0.4f);
        var chest = go.AddComponent<CircleCollider2D>();
        chest.Radius = 0.4f;
        chest.Offset = new Vector2(0, 1.15f);
        var animator = go.AddComponent<Animator>();
        animator.Controller = PlayerTemplates.BodyAnimation();
        // Half speed stretches the 0.75 s attack clip to 1.5 s, so its three shot events come at
        // two a second.
        animator.Speed = 0.5f;
        player = go.AddComponent<SideViewPlayer>();

        var sole = new GameObject("Feet");
        // Keeping the local rather than the world position puts the child on the body's origin,
        // wherever the body was placed above.
        sole.Transform.SetParent(go.Transform, worldPositionStays: false);
        var soleArea = sole.AddComponent<BoxCollider2D>();
        soleArea.IsTrigger = true;
        // Centred on the origin, the area reaches 0.08 below the soles and 0.08 above them. Its
        // half width of 0.25 stays inside the body's 0.4, so a wall the body leans against does
        // not touch the sensor and pass for ground.
        soleArea.Size = new Vector2(0.5f, 0.16f);
        player.Feet = sole.AddComponent<FootSensor>();

        var reach = new GameObject("Reach");
        reach.Transform.SetParent(go.Transform, worldPositionStays: false);
        var reachArea = reach.AddComponent<CircleCollider2D>();
        reachArea.IsTrigger = true;
        // At 5 units this is wider than the ghost's sight of 3.6, so the player can pick out a
        // ghost before the ghost notices it.
        reachArea.Radius = 5f;
        reachArea.Offset = new Vector2(0, 0.8f);
        reachArea.MeetsScenery = false;
        player.Reach = reach.AddComponent<SideViewReach>();
        player.ShotPrefab = Shot();

        // The model's pose component reads the animator it is given, so it must be the one on this
        // root, which holds the controller and the speed.
        PlayerTemplates.Model(animator).Transform.SetParent(go.Transform, worldPositionStays: false);
        return go;
    }

    /// <summary>
    /// The breath can start from either other state, but no trigger leads out of it: only the exit
    /// transition does, once the clip has played. Both events must therefore lie inside the clip.
    /// "Bless" comes at 0.4 s and "EndBless" at 0.97 s, shortly before the end at 1.1 s.
    /// </summary>
    public static AnimatorController GhostAnimation() =>
        new AnimatorController("Ghost")
            .AddState("Waiting", new AnimationClip("Waiting", 1.6f, true))
            .AddState("Moving", new AnimationClip("Moving", 0.8f, true))
            .AddState("Bless", new AnimationClip("Bless", 1.1f, false, new AnimationEvent(0.4f, "Bless"), new AnimationEvent(0.97f, "EndBless")))
            .AddTrigger("Waiting")
            .AddTrigger("Moving")
            .AddTrigger("Bless")
            .AddTransition("Bless", "Bless", from: ["Waiting", "Moving"])
            .AddTransition("Waiting", "Waiting", from: ["Moving"])
            .AddTransition("Moving", "Moving", from: ["Waiting"])
            .AddExitTransition("Bless", "Waiting");

    /// <summary>
    /// The side-view enemy: a round ghost with a flame above its head that floats (no gravity, nothing
    /// solid, it drifts through the scenery) and notices bodies within <see cref="GhostSight"/>.
    /// </summary>
    public static Template SideViewEnemy() => new("SideViewEnemy", () =>
    {
        var go = new GameObject("SideViewEnemy");
        var rigid = go.AddComponent<Rigidbody2D>();
        rigid.GravityScale = 0;
        rigid.FreezeRotation = true;
        // The wide circle on the root is only for noticing bodies. What can be hit is the smaller
        // circle on the child tagged "EnemyModel", so the tag tells the two triggers apart.
        var sight = go.AddComponent<CircleCollider2D>();
        sight.IsTrigger = true;
        sight.Radius = GhostSight;
        sight.MeetsScenery = false;
        var animator = go.AddComponent<Animator>();
        animator.Controller = GhostAnimation();
        var enemy = go.AddComponent<Enemy>();
        var breath = go.AddComponent<EnemyBreath>();

        var model = new GameObject("GhostModel") { Tag = "EnemyModel" };
        model.Transform.SetParent(go.Transform, worldPositionStays: false);
        var hitBody = model.AddComponent<CircleCollider2D>();
        hitBody.IsTrigger = true;
        // Slightly larger than the round body, whose half width is 0.65. The circle sits on the
        // model and not on the rig, so moving the rig does not move the area that can be hit.
        hitBody.Radius = 0.7f;
        var rig = new GameObject("Rig");
        rig.Transform.SetParent(model.Transform, worldPositionStays: false);
        // The face is on the −x side and the tail on the +x side. The camera looks from −z, so the
        // near parts have negative z, and a single cheek on that side is enough.
        Part(rig, "Body", MeshShape.Sphere, new Vector3(1.3f, 1.25f, 1.1f), Vector3.Zero, GhostSkin);
        Part(rig, "Tail", MeshShape.Cone, new Vector3(0.8f, 0.9f, 0.7f), new Vector3(0.35f, -0.62f, 0), GhostShade, Quat.Euler(0, 0, 140));
        var head = Part(rig, "Flame", MeshShape.Cone, new Vector3(0.3f, 0.5f, 0.3f), new Vector3(0.1f, 0.92f, 0), Flame);
        head.Emission = 0.8f;
        Part(rig, "EyeNear", MeshShape.Sphere, new Vector3(0.13f, 0.22f, 0.1f), new Vector3(-0.42f, 0.12f, -0.3f), Ink);
        Part(rig, "EyeFar", MeshShape.Sphere, new Vector3(0.13f, 0.22f, 0.1f), new Vector3(-0.42f, 0.12f, 0.12f), Ink);
        Part(rig, "Cheek", MeshShape.Sphere, new Vector3(0.18f, 0.1f, 0.05f), new Vector3(-0.36f, -0.1f, -0.42f), Cheek);
        var mouth = Part(rig, "Mouth", MeshShape.Sphere, new Vector3(0.14f, 0.12f, 0.1f), new Vector3(-0.6f, -0.14f, -0.15f), Ink);
        var armNear = Part(rig, "ArmNear", MeshShape.Capsule, new Vector3(0.16f, 0.42f, 0.16f), new Vector3(-0.35f, -0.22f, -0.5f), GhostShade, Quat.Euler(0, 0, -50));
        Part(rig, "ArmFar", MeshShape.Capsule, new Vector3(0.16f, 0.42f, 0.16f), new Vector3(-0.35f, -0.22f, 0.5f), GhostShade, Quat.Euler(0, 0, -50));

        // The pose is handed the rig, the mouth and the near arm, which is why only those parts
        // were kept in variables.
        var pose = model.AddComponent<GhostPose>();
        pose.Animator = animator;
        pose.Rig = rig.Transform;
        pose.Mouth = mouth.Transform;
        pose.Arm = armNear.Transform;
        // The flame doubles as the enemy's head point, 0.92 above the middle of the body.
        enemy.HeadTransform = head.Transform;

        var puff = new GameObject("BreathPuff");
        puff.Transform.SetParent(go.Transform, worldPositionStays: false);
        // Just in front of the mouth, on the side the model faces. The puff hangs from the root,
        // so it does not follow the rig's movements.
        puff.Transform.LocalPosition = new Vector3(-0.6f, -0.1f, 0);
        var emitter = puff.AddComponent<ParticleEmitter>();
        emitter.Loop = false;
        emitter.BurstCount = 28;
        emitter.Duration = 0.25f;
        emitter.StartLifetime = 0.6f;
        // At this speed a particle covers about 3.3 units in its 0.6 s of life, a little less than
        // the distance at which the ghost notices a body. Change speed, lifetime and sight with
        // one another in mind.
        emitter.StartSpeed = 5.5f;
        emitter.StartSize = 0.35f;
        emitter.EndSizeFactor = 2.2f;
        emitter.SpreadAngle = 22;
        emitter.StartColor = Color.FromHex(0xDDF6FF, 0.8f);
        breath.Puff = emitter;
        return go;
    });

    public static Template Shot() => new("SideViewShot", () =>
    {
        var go = new GameObject("SideViewShot");
        var rigid = go.AddComponent<Rigidbody2D>();
        // A kinematic body is not moved by gravity or by collisions, so the shot flies only as its
        // motion is set.
        rigid.IsKinematic = true;
        rigid.GravityScale = 0;
        var area = go.AddComponent<CircleCollider2D>();
        area.IsTrigger = true;
        area.Radius = 0.16f;
        go.AddComponent<SideViewShot>();
        // The visible ball has a half width of 0.13, a little less than the trigger's 0.16.
        var glow = Shape(go, MeshShape.Sphere, new Vector3(0.26f), Vector3.Zero, Color.FromHex(0x7FF3FF));
        glow.Emission = 1f;
        return go;
    });

    /// <summary>An element of one kind, bobbing and rocking where it lies, that counts for <paramref name="manager"/>.</summary>
    public static GameObject Element(LevelUpType kind, Vector3 position, LevelUpManager manager)
    {
        // The enum's name goes into the object's name: the speed kind gives "SpeedElement".
        var go = new GameObject(kind + "Element");
        go.Transform.Position = position;
        var area = go.AddComponent<CircleCollider2D>();
        area.IsTrigger = true;
        area.Radius = 0.45f;
        var pickup = go.AddComponent<ElementPickup>();
        pickup.Kind = kind;
        pickup.LevelUpManager = manager;
        // This mover is on the root, so the trigger area and the sparkle bob together with the
        // model. Steps of 0.006 over 45 frames add up to 0.27 units.
        var bob = go.AddComponent<AutoMove>();
        bob.SpeedVector = new Vector3(0, 0.006f, 0);
        bob.IntervalFrameCount = 45;

        var model = new GameObject("Model");
        model.Transform.SetParent(go.Transform, worldPositionStays: false);
        var rock = model.AddComponent<AutoMove>();
        // Steps of 0.6 degrees over 30 frames make a swing of 18 degrees. The starting tilt below
        // is half of that, so the swing runs from −9 to 9; change the three numbers together.
        rock.AngleSpeed = 0.6f;
        rock.IntervalFrameCount = 30;
        // Start the rocking from one side, so it swings about the upright.
        model.Transform.LocalRotation = Quat.Euler(0, 0, -9);
        // The model is built before the sparkle because it decides the colour that the burst then
        // takes over.
        var color = ElementModel(model, kind);

        var sparkle = new GameObject("Sparkle");
        sparkle.Transform.SetParent(go.Transform, worldPositionStays: false);
        var burst = sparkle.AddComponent<ParticleEmitter>();
        burst.Loop = false;
        burst.BurstCount = 24;
        burst.Duration = 0.15f;
        burst.StartLifetime = 0.7f;
        burst.StartSpeed = 3.5f;
        burst.StartSize = 0.16f;
        burst.SpreadAngle = 180;
        burst.StartColor = color;
        pickup.Sparkle = burst;
        return go;
    }

    /// <summary>A wooden crate the body can push; anything on the switch holds it, so a crate keeps a wall open.</summary>
    public static GameObject Crate(Vector3 position)
    {
        var go = new GameObject("Crate");
        go.Transform.Position = position;
        var rigid = go.AddComponent<Rigidbody2D>();
        rigid.GravityScale = FallingGravityScale;
        // Without rotation the crate cannot tip over an edge; it slides and falls with its sides
        // upright.
        rigid.FreezeRotation = true;
        rigid.Mass = 1.5f;
        // Slippery, and slowed by drag instead: a crate pushed against the far side of the pit must not
        // hang there on friction, it drops in.
        rigid.Drag = 4;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.98f, 0.98f);
        var wood = Color.FromHex(0xC98B4B);
        var plank = Color.FromHex(0x9C6534);
        Shape(go, MeshShape.Box, new Vector3(0.98f, 0.98f, 0.98f), Vector3.Zero, wood);
        // The planks are 1.0 wide and deep against the crate's 0.98, so they stand out by 0.01 on
        // each side instead of sharing a surface with the wood. They are only for looks: the
        // collider stays at 0.98.
        Part(go, "PlankA", MeshShape.Box, new Vector3(1.0f, 0.14f, 1.0f), new Vector3(0, 0.36f, 0), plank);
        Part(go, "PlankB", MeshShape.Box, new Vector3(1.0f, 0.14f, 1.0f), new Vector3(0, -0.36f, 0), plank);
        // Turned by 45 degrees, the 1.2 long brace spans about 0.93 in width and height, so its
        // ends stay within the crate's face.
        Part(go, "Brace", MeshShape.Box, new Vector3(1.2f, 0.12f, 1.0f), Vector3.Zero, plank, Quat.Euler(0, 0, 45));
        return go;
    }

    /// <summary>A balloon on 2D physics that nothing bumps into: it only drifts where its pushes send it.</summary>
    public static GameObject Balloon(Vector3 position, Color color)
    {
        var go = new GameObject("Balloon");
        go.Transform.Position = position;
        var rigid = go.AddComponent<Rigidbody2D>();
        rigid.GravityScale = 0;
        rigid.FreezeRotation = true;
        rigid.Mass = 0.5f;
        var area = go.AddComponent<CircleCollider2D>();
        area.IsTrigger = true;
        // The circle surrounds the envelope alone, whose half sizes are 0.45 and 0.525. The string
        // hangs from −0.6 to −1.9, outside the trigger.
        area.Radius = 0.55f;
        go.AddComponent<Balloon>();
        Shape(go, MeshShape.Sphere, new Vector3(0.9f, 1.05f, 0.9f), Vector3.Zero, color);
        Part(go, "Shine", MeshShape.Sphere, new Vector3(0.2f, 0.28f, 0.1f), new Vector3(-0.2f, 0.22f, -0.4f), Color.White.WithAlpha(0.8f));
        Part(go, "Knot", MeshShape.Cone, new Vector3(0.16f, 0.14f, 0.16f), new Vector3(0, -0.56f, 0), color, Quat.Euler(0, 0, 180));
        Part(go, "String", MeshShape.Cylinder, new Vector3(0.03f, 1.3f, 0.03f), new Vector3(0, -1.25f, 0), Color.FromHex(0xF4F1E8));
        return go;
    }

    /// <summary>Builds the look of an element and returns its colour: a feather, a pair of arrows or a heart.</summary>
    private static Color ElementModel(GameObject model, LevelUpType kind)
    {
        // Each case builds its shapes under the given model and returns the main colour, which the
        // caller uses for the sparkle.
        switch (kind)
        {
            case LevelUpType.Flapping:
                {
                    var c = Color.FromHex(0x9FE8FF);
                    Part(model, "WingUpper", MeshShape.Sphere, new Vector3(0.7f, 0.28f, 0.12f), new Vector3(0.05f, 0.12f, 0), c, Quat.Euler(0, 0, 25)).Emission = 0.35f;
                    Part(model, "WingLower", MeshShape.Sphere, new Vector3(0.55f, 0.22f, 0.12f), new Vector3(0.05f, -0.1f, 0), Color.FromHex(0xD8F6FF), Quat.Euler(0, 0, -10)).Emission = 0.35f;
                    Part(model, "Quill", MeshShape.Cylinder, new Vector3(0.05f, 0.7f, 0.05f), new Vector3(-0.05f, 0, -0.05f), Color.White, Quat.Euler(0, 0, 70));
                    return c;
                }

            case LevelUpType.Speed:
                {
                    var c = Color.FromHex(0xFFC93C);
                    for (int i = 0; i < 2; i++)
                    {
                        // The two arrows sit at x = −0.12 and 0.14. In each, the upper bar slopes
                        // down and the lower bar slopes up towards +x, so they meet in a tip
                        // pointing that way.
                        float x = -0.12f + (i * 0.26f);
                        Part(model, "ChevronTop" + i, MeshShape.Box, new Vector3(0.36f, 0.12f, 0.14f), new Vector3(x, 0.11f, 0), c, Quat.Euler(0, 0, -40)).Emission = 0.35f;
                        Part(model, "ChevronBottom" + i, MeshShape.Box, new Vector3(0.36f, 0.12f, 0.14f), new Vector3(x, -0.11f, 0), c, Quat.Euler(0, 0, 40)).Emission = 0.35f;
                    }

                    return c;
                }

            // Any kind without a case of its own, including one added to the enum later, gets the
            // heart.
            default:
                {
                    var c = Color.FromHex(0xFF5A6E);
                    Part(model, "LobeLeft", MeshShape.Sphere, new Vector3(0.36f, 0.36f, 0.22f), new Vector3(-0.14f, 0.1f, 0), c).Emission = 0.35f;
                    Part(model, "LobeRight", MeshShape.Sphere, new Vector3(0.36f, 0.36f, 0.22f), new Vector3(0.14f, 0.1f, 0), c).Emission = 0.35f;
                    // The half turn points the cone's tip down. Its top overlaps the two lobes,
                    // which also overlap each other by 0.08 in the middle, so the heart shows no
                    // gap.
                    Part(model, "Point", MeshShape.Cone, new Vector3(0.56f, 0.42f, 0.22f), new Vector3(0, -0.14f, 0), c, Quat.Euler(0, 0, 180)).Emission = 0.35f;
                    return c;
                }
        }
    }
}
