using System.Numerics;
using EchoMaze.Engine;
using static EchoMaze.Game.ModelParts;

namespace EchoMaze.Game;

/// <summary>
/// Builds the bonus room: a short side-view level on 2D physics, seen from the side, that the hub's menu
/// opens. From the start the body walks right past speed elements, climbs steps to flapping elements,
/// passes drifting balloons, jumps the water, meets a ghost, pushes a crate into the pit of a switch so
/// that the wall beyond dissolves, collects life elements past a second ghost and leaves by the door.
/// Each element adds to the stored totals of the element levels, shown at the top left.
/// </summary>
internal static class BonusRoomScene
{
    /// <summary>Where the body starts (feet).</summary>
    public static readonly Vector3 StartPosition = new(-2, 0.05f, 0);

    /// <summary>The x of the door that leads back to the hub.</summary>
    public const float DoorX = 56;

    /// <summary>The switch's pit: from x, how wide, how deep (one crate).</summary>
    public const float PitX = 40, PitWidth = 1.2f, PitDepth = 1;

    /// <summary>The wall the switch dissolves: its middle's x, and its height.</summary>
    public const float WallX = 44, WallHeight = 7;

    /// <summary>The water's gap in the ground.</summary>
    public const float GapFrom = 24, GapTo = 26.4f;

    private static readonly Color Sky = Color.FromHex(0xA8DDF5);
    private static readonly Color Soil = Color.FromHex(0xB98A5A);
    private static readonly Color Grass = Color.FromHex(0x7CC35A);
    private static readonly Color Stone = Color.FromHex(0x8E96B8);
    private static readonly Color StoneTop = Color.FromHex(0xB7BEDA);
    private static readonly Color WallColor = Color.FromHex(0x56648C);

    public static void Build()
    {
        new GameObject("PlayerLevelManager").AddComponent<PlayerLevelManager>();
        var levels = new GameObject("LevelUpManager").AddComponent<LevelUpManager>();
        PhysicsWorld2D.Of(GameEngine.Current).Gravity = new Vector2(0, -9.81f);

        var mainCamera = new GameObject("Main Camera");
        var camera = mainCamera.AddComponent<Camera>();
        camera.Background = Sky;
        camera.FarClip = 160;
        mainCamera.AddComponent<CameraBrain>().BlendSeconds = 0.4f;

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quat.Euler(40, 20, 0);
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.0f;
        light.Ambient = new Color(0.5f, 0.52f, 0.6f);

        var playerObject = SideViewTemplates.Player(StartPosition, out var player);
        player.FallHeight = -2.2f;
        var followCamera = new GameObject("SideCamera").AddComponent<VirtualCamera>();
        followCamera.Follow = playerObject.Transform;
        followCamera.FollowOffset = new Vector3(0, 2.6f, -15);
        followCamera.FollowDamping = 0.2f;
        followCamera.FieldOfView = 42;
        followCamera.Transform.Position = StartPosition + followCamera.FollowOffset;
        followCamera.Transform.Rotation = Quat.Euler(6, 0, 0);

        var controller = new GameObject("StageController").AddComponent<BonusRoomController>();
        var ui = new GameObject("RoomUIGroup");
        controller.AfterStartUIGroup.Add(ui);

        Ground();
        Backdrop();
        Elements(levels);
        Balloons();
        Water(playerObject.Transform);
        SwitchAndWall();
        Ghost(new Vector3(33, 2.4f, 0));
        Ghost(new Vector3(50, 2.6f, 0));
        Door(controller);

        BonusRoomUi.Build(ui, controller, player, levels);
        new GameObject("Music").AddComponent<MusicCue>().Loop = GameSound.HubMusic;
        ServiceObjects.AddDebugLog();
    }

    /// <summary>A solid block of the room from <paramref name="x0"/> to <paramref name="x1"/>, its top at <paramref name="top"/>.</summary>
    private static GameObject Block(string name, float x0, float x1, float top, float bottom = -5, bool grass = true, bool still = true)
    {
        var go = new GameObject(name);
        float w = x1 - x0, h = top - bottom;
        go.Transform.Position = new Vector3((x0 + x1) / 2, (top + bottom) / 2, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(w, h);
        box.Friction = 0.8f;
        Shape(go, MeshShape.Box, new Vector3(w, h, 3), Vector3.Zero, grass ? Soil : Stone);
        Part(go, "Top", MeshShape.Box, new Vector3(w + 0.04f, 0.22f, 3.04f), new Vector3(0, (h / 2) - 0.1f, 0), grass ? Grass : StoneTop);
        if (still)
        {
            MarkStatic(go);
        }

        return go;
    }

    private static void Ground()
    {
        Block("WallLeft", -9, -6, 8, grass: false);
        Block("GroundStart", -6, GapFrom, 0);
        Block("StepLow", 8, 12, 1.2f, 0, grass: false);
        Block("StepHigh", 12, 15, 2.4f, 0, grass: false);
        Block("GroundMiddle", GapTo, PitX, 0);
        Block("PitFloor", PitX, PitX + PitWidth, -PitDepth, grass: false);
        var after = Block("GroundEnd", PitX + PitWidth, DoorX + 3, 0, still: false);
        Block("Ledge", 51.5f, 53.5f, 1.6f, 0, grass: false);
        Block("WallRight", DoorX + 3, DoorX + 6, 8, grass: false);
        Fence(after);
    }

    /// <summary>The lattice fence along the back of the last stretch, dressed at random pieces and colours.</summary>
    private static void Fence(GameObject floor)
    {
        var flat = floor.AddComponent<FloorFlat>();
        flat.FloorBaseMaterials = [new(Soil), new(Color.FromHex(0xA77B4F)), new(Color.FromHex(0xC49866))];
        flat.KoushiMaterials = [new(Color.FromHex(0xB4472E)), new(Color.FromHex(0x8C5A3C)), new(Color.FromHex(0xE6D3A8))];
        flat.KoushiPrefabs = [LatticePanel("Lattice", cross: false), LatticePanel("CrossLattice", cross: true), FencePost()];
        for (float x = PitX + 3; x < DoorX - 1; x += 2.2f)
        {
            var anchor = new GameObject("FenceAnchor");
            anchor.Transform.Position = new Vector3(x, 0, 1.3f);
            flat.KoushiObjects.Add(anchor);
        }
    }

    private static Template LatticePanel(string name, bool cross) => new(name, () =>
    {
        var go = new GameObject(name);
        var frame = Part(go, "Frame", MeshShape.Box, new Vector3(2, 0.12f, 0.1f), new Vector3(0, 1.3f, 0), Color.White);
        Part(go, "Bottom", MeshShape.Box, new Vector3(2, 0.12f, 0.1f), new Vector3(0, 0.2f, 0), frame.Color);
        for (int i = 0; i < 5; i++)
        {
            float x = -0.8f + (i * 0.4f);
            Part(go, "Bar" + i, MeshShape.Box, new Vector3(0.08f, 1.1f, 0.08f), new Vector3(x, 0.75f, 0), Color.FromHex(0xE6D3A8), cross ? Quat.Euler(0, 0, i % 2 == 0 ? 30 : -30) : null);
        }

        return go;
    });

    private static Template FencePost() => new("FencePost", () =>
    {
        var go = new GameObject("FencePost");
        Part(go, "Post", MeshShape.Cylinder, new Vector3(0.22f, 1.5f, 0.22f), new Vector3(0, 0.75f, 0), Color.White);
        Part(go, "Cap", MeshShape.Sphere, new Vector3(0.3f), new Vector3(0, 1.55f, 0), Color.FromHex(0xFFC93C));
        return go;
    });

    private static void Backdrop()
    {
        var hills = new[] { (-2f, 9f, 0x8FCF8A), (14f, 12f, 0x7EC27E), (30f, 10f, 0x93D49A), (46f, 13f, 0x7CBF86), (60f, 9f, 0x8FCF8A) };
        foreach (var (x, r, color) in hills)
        {
            var hill = new GameObject("Hill");
            hill.Transform.Position = new Vector3(x, -4, 18);
            Shape(hill, MeshShape.Sphere, new Vector3(r * 2, r * 1.4f, 4), Vector3.Zero, Color.FromHex((uint)color));
            MarkStatic(hill);
        }

        var sunDisc = new GameObject("SunDisc");
        sunDisc.Transform.Position = new Vector3(20, 14, 40);
        var disc = Part(sunDisc, "Face", MeshShape.Cylinder, new Vector3(5, 0.2f, 5), Vector3.Zero, Color.FromHex(0xFFE27A), Quat.Euler(90, 0, 0));
        disc.Emission = 0.9f;
        sunDisc.AddComponent<LookCamera>();

        // Clouds drift to and fro and rock a little; lanterns swing on their strings.
        for (int i = 0; i < 6; i++)
        {
            var cloud = new GameObject("Cloud");
            cloud.Transform.Position = new Vector3(-4 + (i * 11), 7 + (i % 3), 10 + (i % 2 * 4));
            Shape(cloud, MeshShape.Sphere, new Vector3(3.2f, 1.4f, 1.2f), Vector3.Zero, Color.White);
            Part(cloud, "Puff", MeshShape.Sphere, new Vector3(1.8f, 1.5f, 1.2f), new Vector3(-0.9f, 0.45f, 0), Color.White);
            Part(cloud, "Puff2", MeshShape.Sphere, new Vector3(1.6f, 1.2f, 1.2f), new Vector3(1.0f, 0.3f, 0), Color.White);
            var drift = cloud.AddComponent<AutoMove>();
            drift.SpeedVector = new Vector3(0.006f + (i * 0.001f), 0, 0);
            drift.AngleSpeed = 0.004f;
            drift.IntervalFrameCount = 600;
        }

        foreach (float x in new[] { 4f, 20f, 31f, 47f, 54f })
        {
            var lantern = new GameObject("Lantern");
            lantern.Transform.Position = new Vector3(x, 5.4f, 0.9f);
            Part(lantern, "String", MeshShape.Cylinder, new Vector3(0.03f, 1f, 0.03f), new Vector3(0, -0.5f, 0), Color.FromHex(0x3A2A10));
            var body = Part(lantern, "Paper", MeshShape.Sphere, new Vector3(0.55f, 0.7f, 0.55f), new Vector3(0, -1.25f, 0), Color.FromHex(0xFF6B4A));
            body.Emission = 0.45f;
            Part(lantern, "Lid", MeshShape.Cylinder, new Vector3(0.3f, 0.1f, 0.3f), new Vector3(0, -0.88f, 0), Color.FromHex(0x3A2A10));
            lantern.Transform.LocalRotation = Quat.Euler(0, 0, -6);
            var swing = lantern.AddComponent<AutoMove>();
            swing.AngleSpeed = 0.2f;
            swing.IntervalFrameCount = 60;
        }

        Sign(new Vector3(-4.2f, 0, 0.6f), Color.FromHex(0xFFC93C));
        Sign(new Vector3(36.8f, 0, 0.8f), Color.FromHex(0xC98B4B));
    }

    /// <summary>A signboard with an arrow pointing on, always turned to the camera.</summary>
    private static void Sign(Vector3 foot, Color board)
    {
        var post = new GameObject("SignPost");
        post.Transform.Position = foot;
        Part(post, "Pole", MeshShape.Cylinder, new Vector3(0.14f, 1.4f, 0.14f), new Vector3(0, 0.7f, 0), Color.FromHex(0x7A4A2A));
        var face = new GameObject("SignFace");
        face.Transform.SetParent(post.Transform, worldPositionStays: false);
        face.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        face.AddComponent<LookCamera>();
        Part(face, "Board", MeshShape.Box, new Vector3(1.3f, 0.7f, 0.08f), Vector3.Zero, board);
        // The face looks at the camera (its +z towards it), so its −x is the world's right, the way on.
        Part(face, "Shaft", MeshShape.Box, new Vector3(0.6f, 0.14f, 0.06f), new Vector3(0.1f, 0, 0.06f), Color.White);
        Part(face, "Head", MeshShape.Cone, new Vector3(0.34f, 0.3f, 0.06f), new Vector3(-0.32f, 0, 0.06f), Color.White, Quat.Euler(0, 0, 90));
    }

    private static void Elements(LevelUpManager levels)
    {
        foreach (float x in new[] { 1.5f, 3f, 4.5f, 29f, 30.5f })
        {
            SideViewTemplates.Element(LevelUpType.Speed, new Vector3(x, 0.9f, 0), levels);
        }

        SideViewTemplates.Element(LevelUpType.Flapping, new Vector3(9.5f, 2.1f, 0), levels);
        SideViewTemplates.Element(LevelUpType.Flapping, new Vector3(13.5f, 3.3f, 0), levels);
        SideViewTemplates.Element(LevelUpType.Flapping, new Vector3(16.3f, 3.2f, 0), levels);
        SideViewTemplates.Element(LevelUpType.Flapping, new Vector3(25.2f, 2.2f, 0), levels);
        foreach (float x in new[] { 46.5f, 48f, 49.5f })
        {
            SideViewTemplates.Element(LevelUpType.Life, new Vector3(x, 0.9f, 0), levels);
        }

        SideViewTemplates.Element(LevelUpType.Life, new Vector3(52.5f, 2.5f, 0), levels);
    }

    private static void Balloons()
    {
        var colors = new[] { 0xFF6B6B, 0xFFC93C, 0x6BCBFF, 0xB78CFF, 0x7CDB8A };
        for (int i = 0; i < colors.Length; i++)
        {
            SideViewTemplates.Balloon(new Vector3(17.5f + (i * 1.4f), 2.2f + (i % 3 * 0.8f), 0), Color.FromHex((uint)colors[i]));
        }
    }

    /// <summary>
    /// The water: three planes, surface over deep, kept under the body (they are wide, so moving every
    /// 600 frames is enough); the gap in the ground shows them, and fish swim to and fro in it.
    /// </summary>
    private static void Water(Transform player)
    {
        var water = new GameObject("Water").AddComponent<WaterPosition>();
        water.PlayerTransform = player;
        water.SurfacePlane = WaterPlane(water.GameObject, "SurfacePlane", -31.35f, Color.FromHex(0x4FB7E8, 0.75f));
        water.DeepPlane = WaterPlane(water.GameObject, "DeepPlane", -32.3f, Color.FromHex(0x2E86C8, 0.85f));
        water.DeepDeepPlane = WaterPlane(water.GameObject, "DeepDeepPlane", -33.6f, Color.FromHex(0x1B4F8A));
        // The deepest water reaches down past the ground's foot, so no sky shows under the gap.
        water.DeepDeepPlane.GetComponent<MeshRenderer>()!.Size = new Vector3(400, 3, 2.8f);
        for (int i = 0; i < 2; i++)
        {
            var fish = new GameObject("Fish");
            fish.Transform.Position = new Vector3(GapFrom + 0.6f + (i * 0.8f), -1.9f - (i * 0.5f), -0.3f);
            Shape(fish, MeshShape.Sphere, new Vector3(0.6f, 0.3f, 0.2f), Vector3.Zero, Color.FromHex(i == 0 ? 0xFF8A3Du : 0xFFE27Au));
            Part(fish, "Tail", MeshShape.Cone, new Vector3(0.3f, 0.3f, 0.1f), new Vector3(0.38f, 0, 0), Color.FromHex(0xFF6B4A), Quat.Euler(0, 0, 90));
            var swim = fish.AddComponent<AutoMove>();
            swim.SpeedVector = new Vector3(0.008f, 0, 0);
            swim.AngleSpeed = 0.05f;
            swim.IntervalFrameCount = 100 + (i * 20);
        }
    }

    private static GameObject WaterPlane(GameObject parent, string name, float y, Color color)
    {
        var plane = new GameObject(name);
        plane.Transform.SetParent(parent.Transform, worldPositionStays: false);
        plane.Transform.LocalPosition = new Vector3(0, y, 0);
        // A little shallower than the ground, so it shows only where the ground has a gap.
        Shape(plane, MeshShape.Box, new Vector3(400, 0.1f, 2.8f), Vector3.Zero, color);
        return plane;
    }

    /// <summary>
    /// The switch at the bottom of a pit one crate deep, the crate a little way before it, and the wall
    /// beyond: a crate pushed into the pit keeps the switch pressed, so the wall stays away, and the body
    /// walks on over the crate. An arrow through the opening shows while the wall is gone.
    /// </summary>
    private static void SwitchAndWall()
    {
        var pad = new GameObject("WallSwitch");
        pad.Transform.Position = new Vector3(PitX + (PitWidth / 2), -PitDepth, 0);
        var area = pad.AddComponent<BoxCollider2D>();
        area.IsTrigger = true;
        area.Size = new Vector2(PitWidth - 0.3f, 0.3f);
        Part(pad, "Button", MeshShape.Cylinder, new Vector3(0.9f, 0.12f, 0.9f), new Vector3(0, 0.02f, 0), Color.FromHex(0xE8463C)).Emission = 0.3f;

        var wall = new GameObject("DissolvingWall");
        wall.Transform.Position = new Vector3(WallX, WallHeight / 2, 0);
        wall.Transform.LocalScale = new Vector3(1, WallHeight, 1);
        wall.AddComponent<BoxCollider2D>().Size = Vector2.One;
        Shape(wall, MeshShape.Box, new Vector3(1, 1, 3), Vector3.Zero, WallColor);
        Part(wall, "Band", MeshShape.Box, new Vector3(1.04f, 0.04f, 3.04f), new Vector3(0, 0.3f, 0), Color.FromHex(0x7D8CB8));

        var arrow = new GameObject("OpenArrow");
        // Behind the way, so the body walks past in front of it.
        arrow.Transform.Position = new Vector3(WallX, 1.5f, 1.1f);
        var sign = Shape(arrow, MeshShape.Cone, new Vector3(0.9f, 0.9f, 0.2f), Vector3.Zero, Color.FromHex(0x7CDB8A));
        sign.LocalRotation = Quat.Euler(0, 0, -90);
        sign.Emission = 0.8f;

        var button = pad.AddComponent<WallDesolveButton>();
        button.Wall = wall;
        button.ExplanationText = sign;
        SideViewTemplates.Crate(new Vector3(37.5f, 0.5f, 0));
    }

    private static void Ghost(Vector3 home)
    {
        var ghost = GameEngine.Current.Instantiate(SideViewTemplates.SideViewEnemy());
        ghost.Transform.Position = home;
        ghost.GetComponent<Enemy>()!.HP = 6;
    }

    /// <summary>The way out: a red gate whose opening leads back to the hub.</summary>
    private static void Door(BonusRoomController controller)
    {
        var gate = new GameObject("Door");
        gate.Transform.Position = new Vector3(DoorX, 0, 0.4f);
        var red = Color.FromHex(0xE8463C);
        Part(gate, "PillarLeft", MeshShape.Cylinder, new Vector3(0.32f, 3.2f, 0.32f), new Vector3(-1.1f, 1.6f, 0), red);
        Part(gate, "PillarRight", MeshShape.Cylinder, new Vector3(0.32f, 3.2f, 0.32f), new Vector3(1.1f, 1.6f, 0), red);
        Part(gate, "Beam", MeshShape.Box, new Vector3(3.2f, 0.28f, 0.4f), new Vector3(0, 3.3f, 0), red);
        Part(gate, "Tie", MeshShape.Box, new Vector3(2.6f, 0.18f, 0.3f), new Vector3(0, 2.7f, 0), red);
        Part(gate, "Glow", MeshShape.Box, new Vector3(1.9f, 2.6f, 0.05f), new Vector3(0, 1.3f, 0.1f), Color.FromHex(0xFFF1C9, 0.55f)).Emission = 0.9f;
        var exit = new GameObject("DoorTrigger");
        exit.Transform.Position = new Vector3(DoorX, 1.3f, 0);
        var area = exit.AddComponent<BoxCollider2D>();
        area.IsTrigger = true;
        area.Size = new Vector2(1.2f, 2.6f);
        exit.AddComponent<RoomDoor>().Controller = controller;
        MarkStatic(gate);
    }
}
