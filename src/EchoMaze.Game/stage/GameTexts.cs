namespace EchoMaze.Game;

/// <summary>
/// Every text the player reads, in Japanese and English, in one table: the game reads it, the font
/// subset tool (tools/make-font-subset.sh) takes its characters from this file, and the tests check that
/// the font covers every text and that each fits its control at 1280×720 in both languages, and that no
/// Japanese text lives anywhere else in the game's code.
/// <para>
/// A new text is one line here, <c>public static readonly LocalText Name = new("日本語", "English");</c>,
/// read as <c>GameTexts.Name.Text</c> where <c>LocalizeText.Get("日本語", "English")</c> would have stood.
/// </para>
/// </summary>
public static class GameTexts
{
    // The mission dialog before the start (the stage controller's start dialog).
    public static readonly LocalText Mission = new("ミッション\n子供を救ってください", "Mission\nSave children");
    public static readonly LocalText BossMission = new("強敵を倒してください！", "Defeat STRONG enemies!");

    /// <summary>{0} is the retry count, {1} the reload level.</summary>
    public static readonly LocalText CompanionMission = new(
        "仲間がきました！\n協力してもう一度挑戦！\n（{0} / {1}）",
        "Your companion has arrived！\nCooperate and play again！\n（{0} / {1}）");

    // The endings of an attempt. The two game over reasons exist in Japanese only.
    public static readonly LocalText ClearTitle = LocalText.Same("CLEAR!");
    public static readonly LocalText GameOverTitle = LocalText.Same("GAME OVER");
    public static readonly LocalText HpEmptyReason = LocalText.JapaneseOnly("HPがなくなりました。");
    public static readonly LocalText EnemyReachedChildReason = LocalText.JapaneseOnly("子供が鬼に襲われてしまいました。");

    // The reasons' English lines, shown under the Japanese ones to a player who reads English.
    public static readonly LocalText HpEmptyReasonInEnglish = LocalText.Same("Your HP ran out.");
    public static readonly LocalText EnemyReachedChildReasonInEnglish = LocalText.Same("An oni got to a child.");

    // The bosses' HP bar, before their hit points.
    public static readonly LocalText BossLabel = new("ボス", "BOSS");

    // The bonus room: its entry in the hub, its hint and its element counters.
    public static readonly LocalText BonusRoomEntry = new("ボーナスルーム", "Bonus room");
    public static readonly LocalText BonusRoomHint = new("エレメントを集めよう！箱をスイッチにのせると壁がひらく", "Collect elements! A crate on the switch opens the wall");
    public static readonly LocalText ElementFlapping = new("はばたき", "Flapping");
    public static readonly LocalText ElementSpeed = new("スピード", "Speed");
    public static readonly LocalText ElementLife = new("ライフ", "Life");

    /// <summary>{0} is the element's name, {1} its level, {2} the elements towards the next level, {3} the elements it needs.</summary>
    public static readonly LocalText ElementCounter = LocalText.Same("{0}  Lv {1}  {2}/{3}");

    /// <summary>At the top level: {0} is the element's name, {1} the level ("MAX").</summary>
    public static readonly LocalText ElementCounterTop = LocalText.Same("{0}  Lv {1}");

    // The maze scene's menu.
    public static readonly LocalText Menu = new("メニュー", "Menu");
    public static readonly LocalText Restart = new("やり直す", "Restart");
    public static readonly LocalText PrivacyPolicy = new("プライバシーポリシー", "Privacy policy");

    // The pause menu.
    public static readonly LocalText Paused = new("ポーズ", "Paused");
    public static readonly LocalText Resume = new("つづける", "Resume");
    public static readonly LocalText Settings = new("設定", "Settings");
    public static readonly LocalText BackToStageSelect = new("ステージ選択へ", "Back to stage select");
    public static readonly LocalText QuitGame = new("ゲームを終了", "Quit game");

    // The settings panel. The languages are named in their own language.
    public static readonly LocalText Language = new("言語", "Language");
    public static readonly LocalText Fullscreen = new("フルスクリーン", "Fullscreen");
    public static readonly LocalText Sound = new("効果音", "Sound");
    public static readonly LocalText Music = new("音楽", "Music");
    public static readonly LocalText SmoothEdges = new("なめらかな輪郭", "Smooth edges");
    public static readonly LocalText SmoothEdgesNote = new("輪郭の設定は次の起動から", "Smooth edges apply at the next start");
    public static readonly LocalText LanguageJapanese = LocalText.Same("日本語");
    public static readonly LocalText LanguageEnglish = LocalText.Same("English");
    public static readonly LocalText LanguageSystem = new("システム", "System");
    public static readonly LocalText On = new("オン", "On");
    public static readonly LocalText Off = new("オフ", "Off");
    public static readonly LocalText Back = new("もどる", "Back");

    // The hub.
    public static readonly LocalText StageSelectHint = new("スワイプでステージを選ぶ", "Swipe to choose a stage");
    public static readonly LocalText LevelUpNotification = new("レベルアップ！", "LEVEL UP!");
    public static readonly LocalText LevelUpNotificationMessage = new("プレイヤーを強化しましょう！", "Strengthen your players");
    public static readonly LocalText LevelUpMenuEntry = new("レベルアップ", "Level up");

    // The hub's level-up dialog. {0} of the points line is the unspent points.
    public static readonly LocalText LevelUpTitle = new("レベルアップしますか？", "Do you want to level up?");
    public static readonly LocalText Points = new("所持ポイント: {0}pt", "Points: {0}pt");
    public static readonly LocalText FireLevel = new("火力", "Fire");
    public static readonly LocalText HpLevel = LocalText.Same("HP");
    public static readonly LocalText ReloadLevel = new("仲間", "Live");
    public static readonly LocalText FireLevelEffect = new("弾が強く速くなる", "Stronger, faster shots");
    public static readonly LocalText HpLevelEffect = new("HPが増える", "More HP");
    public static readonly LocalText ReloadLevelEffect = new("やり直しで仲間が来る", "Companions on a retry");
    public static readonly LocalText Close = new("閉じる", "Close");

    // The store review dialog.
    public static readonly LocalText ReviewMessage = new(
        "ゲームを楽しんでいますか？\nよろしければ評価をお願いします",
        "Enjoying the game?\nA rating would help us a lot");
    public static readonly LocalText ReviewRate = new("評価する", "Rate");
    public static readonly LocalText ReviewLater = new("あとで", "Later");

    // Shown with a web page's address when no browser could be opened for it.
    public static readonly LocalText AddressNotice = new("ブラウザでこのページを開いてください", "Open this page in your browser");

    // The house ads: a banner strip and a full-screen card with game tips.
    public static readonly LocalText TipTitle = new("ヒント", "Tip");
    public static readonly LocalText TipCloseHint = new("クリックで閉じる", "Click to close");
    public static readonly LocalText TipWalk = new("画面をドラッグして迷路を歩こう。", "Drag on the screen to walk through the maze.");
    public static readonly LocalText TipChildren = new("鬼より先に、すべての子どもにたどり着こう。", "Reach every child before an oni does.");
    public static readonly LocalText TipCompanions = new("負けても、前の挑戦が一緒に戦ってくれる。", "Lost a stage? Your earlier tries come back and fight beside you.");
    public static readonly LocalText TipLevels = new("ステージをクリアしてポイントをため、レベルを上げよう。", "Clear stages to earn points, then buy levels in the hub.");
    public static readonly LocalText TipHp = new("HPは少しずつ減っていく。止まらずに進もう。", "Your HP drains little by little: keep moving.");
    public static readonly LocalText TipReload = new("リロードのレベルを上げると、やり直しと仲間が増える。", "A higher reload level gives more retries and more companions.");
    public static readonly LocalText TipSameMaze = new("同じステージはいつも同じ迷路。道を覚えよう！", "A stage always has the same maze. Learn the way!");

    /// <summary>Every text of the table with its name, in the order written (for the tests and tools).</summary>
    public static IReadOnlyList<(string Name, LocalText Text)> All { get; } =
        [.. typeof(GameTexts).GetFields().Where(static f => f.FieldType == typeof(LocalText))
            .Select(static f => (f.Name, (LocalText)f.GetValue(null)!))];
}
