using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// Builds the hub scene: camera and light, a backdrop of floating maze stones, the stage select carousel
/// with its camera and its stage card (name and play control), the points and the column of hub entries
/// (level up first) with the level-up notification, the level-up dialog, the scene handler, the
/// advertising controller, the debug log and the review controller. Objects are wired here; the game
/// code only reads these fields.
/// </summary>
internal static class ScenarioScene
{
    /// <summary>Where the carousel's camera keeps itself from the selected symbol: in front (−z) and a little above.</summary>
    public static readonly Vector3 CarouselCameraOffset = new(0, 1.4f, -8.5f);

    private static readonly Color Sky = Color.FromHex(0x2A3566);
    private static readonly Color PlayOrange = Color.FromHex(0xFF8A3D);

    /// <summary>
    /// The stage card stands in a strip along the right edge that the carousel leaves free: the selected
    /// symbol's neighbours reach about 340 units either side of the middle, whichever way the helix runs.
    /// </summary>
    private const float StageCardWidth = 270;
    private const float StageCardCentreFromRight = 20 + (StageCardWidth / 2);

    public static void Build()
    {
        var mainCamera = new GameObject("Main Camera");
        var camera = mainCamera.AddComponent<Camera>();
        camera.Background = Sky;
        camera.FarClip = 200;
        mainCamera.AddComponent<CameraBrain>().BlendSeconds = 0.6f;
        // The carousel moves the other way round to a drag: a drag to the left brings the next stage, and
        // so does the Right key.
        new GameObject("KeyboardSteering").AddComponent<KeyboardSteering>().MirrorLeftRight = true;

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
        new GameObject("PlayerLevelManager").AddComponent<PlayerLevelManager>().SceneHandler = handler;

        var carouselCameraObject = new GameObject("StageSelectCamera");
        var carouselCamera = carouselCameraObject.AddComponent<VirtualCamera>();
        carouselCamera.Priority = 10;
        carouselCamera.FieldOfView = 40;
        carouselCamera.FollowOffset = CarouselCameraOffset;
        carouselCamera.FollowDamping = 0.18f;

        var holder = new GameObject("StageObjectHolder").AddComponent<StageObjectHolder>();
        holder.StageObjectPrefab = StageSimbolTemplates.StageSimbol();
        holder.VirtualCamera = carouselCamera;
        holder.StageNumberText = StageCard(holder);

        // Built before the controls that open it is wired to them, and drawn last, over everything.
        LevelUpDialogController? dialog = null;
        void OpenDialog() => dialog?.OpenLevelUpMenu();

        HubMenu.PointsChip();
        var menu = new HubMenu();
        handler.LevelUpNotification = LevelUpNotification(OpenDialog);
        menu.Add("LevelUpButton", GameTexts.LevelUpMenuEntry.Text, OpenDialog, Color.FromHex(0xFFC93C), Color.FromHex(0x3A2A10));

        menu.Add("BonusRoomButton", GameTexts.BonusRoomEntry.Text, static () => Scenes.LoadScene(GameScenes.BonusRoom));

        // The pause panel's entry: settings and the way out of the game (Escape opens it too).
        var menuEntry = menu.Add("MenuButton", GameTexts.Menu.Text, () => { });
        var pauseMenu = menuEntry.GameObject.AddComponent<MenuButton>();
        menuEntry.OnClick = pauseMenu.OnMenuButtonTapped;
        PauseUi.Build(pauseMenu, null, MazeScene.PrivacyPolicyUrl);
        new GameObject("Music").AddComponent<MusicCue>().Loop = GameSound.HubMusic;

        // Found or created on demand elsewhere, and kept across loads: one is enough for the whole run.
        if (GameEngine.Current.FindFirst<ReviewController>() is null)
        {
            new GameObject(nameof(ReviewController)).AddComponent<ReviewController>();
        }

        dialog = LevelUpDialogUi.Build();
    }

    /// <summary>
    /// The stage card at the right of the screen: the selected stage's name, the play control and the
    /// swipe hint, clear of the selected symbol and its neighbours whichever way the helix turns there.
    /// </summary>
    private static UIText StageCard(StageObjectHolder holder)
    {
        // A card behind them, so symbols further along the helix pass under it instead of through the text.
        var card = new GameObject("StageCard").AddComponent<UIImage>();
        card.Anchor = new Vector2(1f, 0.5f);
        card.AnchorToWindow = true;
        card.Position = new Vector2(-StageCardCentreFromRight, 5);
        card.Size = new Vector2(StageCardWidth, 320);
        card.Shape = UIShape.RoundedRectangle;
        card.Color = Color.FromHex(0x1E2547, 0.7f);

        var stageName = new GameObject("StageNumberText").AddComponent<UIText>();
        stageName.Anchor = new Vector2(1f, 0.5f);
        stageName.AnchorToWindow = true;
        stageName.Position = new Vector2(-StageCardCentreFromRight, 110);
        stageName.Size = new Vector2(StageCardWidth - 24, 80);
        stageName.FontSize = 54;
        stageName.ShrinkToFit = true;
        stageName.Color = Color.White;

        var button = new GameObject("PlayButton").AddComponent<UIButton>();
        button.Anchor = new Vector2(1f, 0.5f);
        button.AnchorToWindow = true;
        button.Position = new Vector2(-StageCardCentreFromRight, -10);
        button.Size = new Vector2(130, 130);
        button.Round = true;
        button.Icon = UIIcon.Play;
        button.IsPrimary = true;
        button.Color = PlayOrange;
        button.IconColor = Color.White;
        button.OnClick = holder.Play;
        var shown = button.GameObject.AddComponent<StagePlayControl>();
        shown.Holder = holder;
        shown.Button = button;

        var hint = new GameObject("SwipeHint").AddComponent<UIText>();
        hint.Anchor = new Vector2(1f, 0.5f);
        hint.AnchorToWindow = true;
        hint.Position = new Vector2(-StageCardCentreFromRight, -110);
        hint.Size = new Vector2(StageCardWidth - 24, 30);
        hint.FontSize = 22;
        hint.ShrinkToFit = true;
        hint.Color = Color.White.WithAlpha(0.75f);
        hint.Text = GameTexts.StageSelectHint.Text;
        return stageName;
    }

    /// <summary>
    /// The level-up notification in the top-right corner: a "LEVEL UP!" badge that opens the dialog, a
    /// glow behind it that blinks, and the hint under it. Hidden until the handler shows it.
    /// </summary>
    private static GameObject LevelUpNotification(Action open)
    {
        var root = new GameObject("LevelUpNotification");
        var badgeSize = new Vector2(StageCardWidth - 30, 64);
        var badgeCentre = new Vector2(-StageCardCentreFromRight, -24 - (badgeSize.Y / 2));
        var glow = UiParts.Element<UIImage>(root, "Glow", badgeCentre, badgeSize + new Vector2(22, 22));
        glow.Anchor = new Vector2(1, 1);
        glow.AnchorToWindow = true;
        glow.Shape = UIShape.RoundedRectangle;

        var badge = UiParts.Element<UIButton>(root, "Badge", badgeCentre, badgeSize);
        badge.Anchor = new Vector2(1, 1);
        badge.AnchorToWindow = true;
        badge.Color = Color.FromHex(0xFFC93C);
        badge.IconColor = Color.FromHex(0x3A2A10);
        badge.Label = GameTexts.LevelUpNotification.Text;
        badge.OnClick = open;

        var message = UiParts.Element<UIText>(root, "Message", badgeCentre - new Vector2(0, (badgeSize.Y / 2) + 24), new Vector2(StageCardWidth, 28));
        message.Anchor = new Vector2(1, 1);
        message.AnchorToWindow = true;
        message.FontSize = 21;
        message.ShrinkToFit = true;
        message.Color = Color.White;

        var effect = root.AddComponent<LevelUpNotificationEffect>();
        effect.AnimationColor = new Color32(255, 236, 140, 255);
        effect.EffectImage = glow;
        effect.MessageText = message;
        root.SetActive(false);
        return root;
    }
}
