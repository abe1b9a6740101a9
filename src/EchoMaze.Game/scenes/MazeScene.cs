using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// Builds the maze scene: camera, light, ground, the stage's cameras, the maze world builder with its
/// templates, the stage controller and the user interface groups. Objects are wired here; the game code
/// only reads these fields.
/// </summary>
internal static class MazeScene
{
    /// <summary>Orientation of the stage's overview camera: looking along +z, tilted down onto the maze.</summary>
    public static readonly Quaternion StageCameraRotation = Quat.Euler(43, 0, 0);

    public static void Build()
    {
        new GameObject("PlayerLevelManager").AddComponent<PlayerLevelManager>();

        var mainCamera = new GameObject("Main Camera");
        var camera = mainCamera.AddComponent<Camera>();
        camera.Background = Palette.Sky;
        mainCamera.AddComponent<CameraBrain>().BlendSeconds = 1.2f;
        AimingArea(mainCamera, camera);

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quat.Euler(55, -35, 0);
        sun.AddComponent<Light>().Intensity = 1.05f;

        var ground = new GameObject("Ground");
        ModelParts.Shape(ground, MeshShape.Box, new Vector3(600, 1, 600), new Vector3(0, -0.5f, 0), Palette.Ground);

        var stageCameraObject = new GameObject("StageVirtualCamera");
        stageCameraObject.Transform.Rotation = StageCameraRotation;
        var stageCamera = stageCameraObject.AddComponent<VirtualCamera>();
        stageCamera.Priority = 10;
        // When it follows (an oni has reached a child) it stands on the follow target itself.
        stageCamera.FollowOffset = Vector3.Zero;
        stageCamera.FieldOfView = 52;

        var followTarget = new GameObject("FollowTarget");

        // The start cell's walking surface is at height 0, so a body at the origin stands on it.
        var playerObject = PlayerTemplates.Player(new Vector3(0, 0.02f, 0), out var player);

        var playerCameraObject = new GameObject("PlayerCamera");
        playerCameraObject.Transform.Position = PlayerCameraOffset;
        var playerCamera = playerCameraObject.AddComponent<VirtualCamera>();
        playerCamera.Priority = 20;
        playerCamera.FieldOfView = 50;
        playerCameraObject.AddComponent<CameraBehavior>().Target = playerObject;

        var generaterObject = new GameObject("MazeGenerater");
        var generater = generaterObject.AddComponent<MazeGenerater>();
        generater.Stones.Add(StoneTemplates.Stone());
        generater.HelpTargetPrefab = ChildTemplates.Child();
        generater.VirtualCamera = stageCamera;
        CombatScene.Build(generater);

        var beforeStart = new GameObject("BeforeStartUIGroup");
        var startButton = MazeUi.MissionDialog(beforeStart);

        var afterStart = new GameObject("AfterStartUIGroup");
        player.ControllAreaCircle = UiImage(afterStart, "ControllAreaCircle", UIShape.Ring, new Vector2(220, 220), Color.White.WithAlpha(0.4f));
        player.SwipeCircle = UiImage(afterStart, "SwipeCircle", UIShape.Circle, new Vector2(96, 96), Color.FromHex(0xFFFFFF, 0.45f));
        MazeUi.HpBar(afterStart);
        BossHpBarUi.Build(afterStart);

        var countdown = new GameObject("StartCountdown").AddComponent<UIText>();
        countdown.Anchor = new Vector2(0.5f, 0.5f);
        // Above the player, who stands at the centre of the picture.
        countdown.Position = new Vector2(0, 170);
        countdown.Size = new Vector2(600, 260);
        countdown.Color = Color.White;
        countdown.GameObject.AddComponent<StartCountdown>().CountText = countdown;

        var controllerObject = new GameObject("StageController");
        var controller = controllerObject.AddComponent<StageController>();
        controller.Player = player;
        controller.PlayerCamera = playerCameraObject;
        startButton.OnClick = controller.GameStart;
        controller.BeforeStartUIGroup = beforeStart;
        controller.AfterStartUIGroup.Add(afterStart);
        controller.MazeGenerater = generater;
        controller.ClearDialog = MazeUi.ClearDialog();
        controller.GameOverDialog = MazeUi.GameOverDialog();
        MazeUi.Menu(afterStart, controller, PrivacyPolicyUrl);
        controller.PlayerVirtualCamera = playerCamera;
        controller.StageVirtualCamera = stageCamera;
        controller.FollowTarget = followTarget.Transform;

        // Created after the controller, so they start after the controller's start has built the world.
        CompanionTemplates.Manager();

        var dressing = new GameObject("MazeDressing").AddComponent<MazeDressing>();
        dressing.Generater = generater;
        dressing.Ground = ground.Transform;
        dressing.StageCamera = stageCamera;

        // After the camera brain, so it looks from where the camera stands in this frame.
        new GameObject("WallFader").AddComponent<WallFader>();
        new GameObject("Music").AddComponent<MusicCue>().Loop = GameSound.MazeMusic;
        ServiceObjects.AddDebugLog();
    }

    /// <summary>The privacy-policy page the menu opens.</summary>
    public static string PrivacyPolicyUrl
    {
        get => RunState.Current.PrivacyPolicyUrl;
        set => RunState.Current.PrivacyPolicyUrl = value;
    }

    /// <summary>Where the player's camera starts relative to the body: behind it (−z) and above.</summary>
    public static readonly Vector3 PlayerCameraOffset = new(0, 11, -7.5f);

    /// <summary>Fraction of the screen's height, at its top, where touches do not steer (the readouts live there).</summary>
    public const float AimingAreaHeight = 0.14f;

    /// <summary>
    /// A trigger in front of the camera covering the top band of the screen, tagged "BulletAimingArea":
    /// a touch whose ray passes through it never steers.
    /// </summary>
    private static void AimingArea(GameObject mainCamera, Camera camera)
    {
        const float distance = 1f;
        var area = new GameObject("BulletAimingArea") { Tag = "BulletAimingArea" };
        area.Transform.SetParent(mainCamera.Transform, worldPositionStays: false);
        // Half the visible height at that distance; the band reaches a little past the top edge.
        float halfHeight = distance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float bottom = halfHeight * (1 - (2 * AimingAreaHeight));
        float top = halfHeight * 1.3f;
        float bandHeight = top - bottom;
        area.Transform.LocalPosition = new Vector3(0, (top + bottom) / 2, distance);
        var body = area.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = area.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(halfHeight * 2 * 3f, bandHeight, 0.01f);
    }

    internal static UIImage UiImage(GameObject group, string name, UIShape shape, Vector2 size, Color color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(group.Transform, worldPositionStays: false);
        var image = go.AddComponent<UIImage>();
        // The circles follow fingers, so they are placed in window pixels.
        image.ScreenSpace = true;
        image.Shape = shape;
        image.Size = size;
        image.Color = color;
        return image;
    }
}
