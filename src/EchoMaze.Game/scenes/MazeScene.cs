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
    public static readonly Quaternion StageCameraRotation = Quat.Euler(52, 0, 0);

    public static void Build()
    {
        var mainCamera = new GameObject("Main Camera");
        var camera = mainCamera.AddComponent<Camera>();
        camera.Background = Palette.Sky;
        mainCamera.AddComponent<CameraBrain>().BlendSeconds = 1.2f;

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quat.Euler(55, -35, 0);
        sun.AddComponent<Light>().Intensity = 1.05f;

        var ground = new GameObject("Ground");
        ModelParts.Shape(ground, MeshShape.Box, new Vector3(600, 1, 600), new Vector3(0, -0.5f, 0), Palette.Ground);

        var stageCameraObject = new GameObject("StageVirtualCamera");
        stageCameraObject.Transform.Rotation = StageCameraRotation;
        var stageCamera = stageCameraObject.AddComponent<VirtualCamera>();
        stageCamera.Priority = 10;
        stageCamera.FieldOfView = 55;

        var followTarget = new GameObject("FollowTarget");

        var playerCameraObject = new GameObject("PlayerCamera");
        var playerCamera = playerCameraObject.AddComponent<VirtualCamera>();
        playerCamera.Priority = 20;
        playerCamera.FieldOfView = 50;
        playerCameraObject.Transform.Rotation = Quat.Euler(55, 0, 0);

        var generaterObject = new GameObject("MazeGenerater");
        var generater = generaterObject.AddComponent<MazeGenerater>();
        generater.Stones.Add(StoneTemplates.Stone());
        generater.HelpTargetPrefab = ChildTemplates.Child();
        generater.VirtualCamera = stageCamera;

        var beforeStart = new GameObject("BeforeStartUIGroup");
        var afterStart = new GameObject("AfterStartUIGroup");

        var controllerObject = new GameObject("StageController");
        var controller = controllerObject.AddComponent<StageController>();
        controller.PlayerCamera = playerCameraObject;
        controller.BeforeStartUIGroup = beforeStart;
        controller.AfterStartUIGroup.Add(afterStart);
        controller.MazeGenerater = generater;
        controller.PlayerVirtualCamera = playerCamera;
        controller.StageVirtualCamera = stageCamera;
        controller.FollowTarget = followTarget.Transform;

        // Created after the controller, so it starts after the controller's start has built the world.
        var dressing = new GameObject("MazeDressing").AddComponent<MazeDressing>();
        dressing.Generater = generater;
        dressing.Ground = ground.Transform;
    }
}
