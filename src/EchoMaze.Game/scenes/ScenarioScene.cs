using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// Builds the hub scene: camera and light, a backdrop of floating maze stones, the stage select carousel
/// with its camera, stage name and play control, the scene handler with the level-up notification, the
/// advertising controller, the debug log and the review controller. Objects are wired here; the game
/// code only reads these fields.
/// </summary>
internal static class ScenarioScene
{
    /// <summary>Where the carousel's camera keeps itself from the selected symbol: in front (−z) and a little above.</summary>
    public static readonly Vector3 CarouselCameraOffset = new(0, 1.4f, -8.5f);

    private static readonly Color Sky = Color.FromHex(0x2A3566);
    private static readonly Color PlayOrange = Color.FromHex(0xFF8A3D);

    public static void Build()
    {
        var mainCamera = new GameObject("Main Camera");
        var camera = mainCamera.AddComponent<Camera>();
        camera.Background = Sky;
        camera.FarClip = 200;
        mainCamera.AddComponent<CameraBrain>().BlendSeconds = 0.6f;

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quat.Euler(35, 25, 0);
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.95f;
        light.Ambient = new Color(0.42f, 0.44f, 0.58f);

        HubBackdrop.Build();

        // The first hub of a run creates the advertising controller, which then stays for the whole run.
        ServiceObjects.AddAdController();
        ServiceObjects.AddDebugLog();

        var handler = new GameObject("SceneHandler").AddComponent<SceneHandler>();
        handler.LevelUpNotification = LevelUpNotification();

        new GameObject("PlayerLevelManager").AddComponent<PlayerLevelManager>().SceneHandler = handler;

        var carouselCameraObject = new GameObject("StageSelectCamera");
        var carouselCamera = carouselCameraObject.AddComponent<VirtualCamera>();
        carouselCamera.Priority = 10;
        carouselCamera.FieldOfView = 40;
        carouselCamera.FollowOffset = CarouselCameraOffset;
        carouselCamera.FollowDamping = 0.18f;

        var stageName = new GameObject("StageNumberText").AddComponent<UIText>();
        stageName.Anchor = new Vector2(0.5f, 1f);
        stageName.Pivot = new Vector2(0.5f, 1f);
        stageName.Position = new Vector2(0, -40);
        stageName.Size = new Vector2(700, 90);
        stageName.FontSize = 68;
        stageName.Color = Color.White;

        var holderObject = new GameObject("StageObjectHolder");
        var holder = holderObject.AddComponent<StageObjectHolder>();
        holder.StageObjectPrefab = StageSimbolTemplates.StageSimbol();
        holder.VirtualCamera = carouselCamera;
        holder.StageNumberText = stageName;

        var play = new GameObject("PlayButton").AddComponent<UIButton>();
        play.Anchor = new Vector2(0.5f, 0f);
        // Above the banner strip along the bottom edge, below the selected symbol's number.
        play.Position = new Vector2(0, HouseAdBanner.StripHeight + 96);
        play.Size = new Vector2(120, 120);
        play.Round = true;
        play.Icon = UIIcon.Play;
        play.IsPrimary = true;
        play.Color = PlayOrange;
        play.IconColor = Color.White;
        play.OnClick = holder.Play;

        var hint = new GameObject("SwipeHint").AddComponent<UIText>();
        hint.Anchor = new Vector2(0.5f, 0f);
        hint.Position = new Vector2(0, HouseAdBanner.StripHeight + 20);
        hint.Size = new Vector2(700, 30);
        hint.FontSize = 24;
        hint.Color = Color.White.WithAlpha(0.7f);
        hint.Text = LocalizeText.Get("スワイプでステージを選ぶ", "Swipe to choose a stage");

        // Found or created on demand elsewhere, and kept across loads: one is enough for the whole run.
        if (GameEngine.Current.FindFirst<ReviewController>() is null)
        {
            new GameObject(nameof(ReviewController)).AddComponent<ReviewController>();
        }
    }

    /// <summary>A stand-in for the level-up notification: a badge in the top-right corner, hidden until the handler shows it.</summary>
    private static GameObject LevelUpNotification()
    {
        var root = new GameObject("LevelUpNotification");
        var badge = root.AddComponent<UIImage>();
        badge.Anchor = new Vector2(1f, 1f);
        badge.Pivot = new Vector2(1f, 1f);
        badge.Position = new Vector2(-30, -30);
        badge.Size = new Vector2(230, 64);
        badge.Shape = UIShape.RoundedRectangle;
        badge.Color = Color.FromHex(0xFFC93C);

        var label = new GameObject("Label");
        label.Transform.SetParent(root.Transform, worldPositionStays: false);
        var text = label.AddComponent<UIText>();
        text.AnchorMin = Vector2.Zero;
        text.AnchorMax = Vector2.One;
        text.Size = Vector2.Zero;
        text.FontSize = 30;
        text.Color = Color.FromHex(0x3A2A10);
        text.Text = LocalizeText.Get("レベルアップ！", "LEVEL UP!");
        root.SetActive(false);
        return root;
    }
}
