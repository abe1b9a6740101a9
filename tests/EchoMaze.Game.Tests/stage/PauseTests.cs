/*
 * Pins what a pause freezes, the ways into and out of it, and that it leaves no trace in a stored
 * attempt. Pauses come from the pause menu itself, the menu button, the Escape toggle or a loss of
 * focus, and the tests compare the engine's paused state with the menu's open state. The last test
 * plays one script twice, with and without pauses, and compares the stored logs. PlayScripted
 * builds its own engine and host for each run, so both begin from the same state.
 */
using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

public class PauseTests : MazeSceneTest
{
    /// <summary>
    /// The point where the steering finger goes down; the scripted moves are offsets from it.
    /// </summary>
    private static readonly Vector2 Start = new(300, 250);

    private PauseMenu Pause => PauseMenu.Find(Engine)!;

    [Fact]
    public void A_pause_stops_the_hit_point_drain_game_time_the_log_and_physics()
    {
        Load(1);
        RemoveOni();
        StartAttempt();
        // A player at rest would keep its position without a pause as well, so a steering drag
        // comes first.
        Drag(1, Start, new Vector2(0, 120));
        Host.Step(10);
        Pause.Open();
        int hp = Player.Hp;
        int lines = Player.LogBuffer.Count;
        double time = Engine.Clock.Time;
        var position = Player.Transform.Position;

        Host.StepSeconds(20);

        Assert.True(Engine.IsPaused);
        Assert.Equal(hp, Player.Hp);
        Assert.Equal(lines, Player.LogBuffer.Count);
        Assert.Equal(time, Engine.Clock.Time);
        Assert.Equal(position, Player.Transform.Position);

        Pause.Resume();
        Host.Step(5);
        Assert.False(Engine.IsPaused);
        // The log grows by one line per running frame, so five frames after Resume add exactly
        // five.
        Assert.Equal(lines + 5, Player.LogBuffer.Count);
        // Twenty paused seconds did not count towards the next hit point lost.
        Assert.Equal(hp, Player.Hp);
    }

    [Fact]
    public void The_menu_toggle_and_the_resume_entry_open_and_close_the_same_pause()
    {
        Load(1);
        StartAttempt();
        var menu = Engine.FindFirst<MenuButton>(includeInactive: true)!;
        menu.OnMenuButtonTapped();
        Assert.True(Engine.IsPaused && Pause.IsOpen);
        Pause.Resume();
        // Resume must also reset the menu button's own IsTapped, or the next tap would be taken
        // for the closing one.
        Assert.False(Engine.IsPaused || Pause.IsOpen || menu.IsTapped);

        Assert.True(PauseMenu.Toggle(Engine));
        Pause.OpenSettings();
        // Escape first closes the settings, then the pause.
        PauseMenu.Toggle(Engine);
        Assert.True(Pause.IsOpen && !Pause.IsSettingsOpen);
        PauseMenu.Toggle(Engine);
        Assert.False(Pause.IsOpen || Engine.IsPaused);
    }

    [Fact]
    public void Back_to_the_hub_stores_the_attempt_and_leaves_while_paused()
    {
        Load(1);
        StartAttempt();
        Host.Step(20);
        Pause.Open();
        Pause.BackToHub();
        // BackToHub has only asked for the hub so far. The path is read now because the next step
        // changes the scene, and the player belongs to the old one.
        string path = Player.SaveDataPath;
        Host.Step();
        Assert.Equal(HubScene, Engine.Scenes.ActiveSceneName);
        Assert.False(Engine.IsPaused);
        Assert.True(AttemptFile.TryRead(path, out string text));
        Assert.StartsWith("1,m,", text);
    }

    [Fact]
    public void Losing_the_focus_pauses_a_stage_but_not_the_hub()
    {
        Load(1);
        StartAttempt();
        PauseMenu.PauseForFocusLoss(Engine);
        Assert.True(Engine.IsPaused);

        Preferences.SetInt(SceneHandler.FinishTutorialKey, 1);
        Engine.Scenes.LoadSceneNow(HubScene);
        Host.Step();
        PauseMenu.PauseForFocusLoss(Engine);
        Assert.False(Engine.IsPaused);
        // The hub has a pause menu too, so the missing pause does not come from a missing menu.
        Assert.NotNull(PauseMenu.Find(Engine));
    }

    [Fact]
    public void An_attempt_paused_and_resumed_stores_the_same_file_as_one_never_paused()
    {
        string calm = PlayScripted(pause: false);
        string paused = PlayScripted(pause: true);
        // Two nearly empty logs would be equal as well. The script runs 10 + 1 + 120 + 100 + 80 =
        // 311 frames after the start, one line each, so more than 300 lines show that the attempt
        // was really recorded.
        Assert.True(calm.Split('\n').Length > 300);
        Assert.Equal(calm, paused);
    }

    /// <summary>
    /// A fixed attempt at stage 1 in a fresh engine: pauses during the countdown and with the steering
    /// finger held, with clicks and a lifted finger while paused; returns the stored log text.
    /// </summary>
    private static string PlayScripted(bool pause)
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine);
        GameScenes.RegisterAll(engine);
        var feed = InputState.Of(engine).Feed;
        GameScenes.StartStage(engine, 1);
        host.Step();
        var controller = StageController.Instance;
        var menu = PauseMenu.Find(engine)!;

        // Spends 90 paused frames before the action and 30 after it. Without pauses the action is
        // skipped too, so input that matters to the game has to be given again outside.
        void Paused(Action during)
        {
            if (!pause)
            {
                return;
            }

            menu.Open();
            host.Step(90);
            during();
            host.Step(30);
            menu.Resume();
        }

        controller.GameStart();
        host.Step(60);
        Paused(() =>
        {
            // A click on the panel while paused never reaches the game.
            feed.PointerDown(0, new Vector2(640, 360));
            host.Step();
            feed.PointerUp(0, new Vector2(640, 360));
        });
        // The countdown may not advance during a pause, so the script waits for the start itself
        // instead of counting frames; from here on both runs take the same steps.
        host.RunUntil(() => controller.IsGameStart, 400);
        host.Step(10);
        feed.PointerDown(3, Start);
        host.Step();
        feed.PointerMove(3, Start + new Vector2(90, 60));
        host.Step(120);
        Paused(() => feed.PointerMove(3, Start + new Vector2(-40, 80)));
        // The paused run moved the finger during its pause. The other run makes the same move
        // here, so both have it at the same point on the next running frame.
        if (!pause)
        {
            feed.PointerMove(3, Start + new Vector2(-40, 80));
        }

        host.Step(100);
        feed.PointerUp(3, Start);
        host.Step(80);
        controller.Player!.SaveLog();
        Assert.True(AttemptFile.TryRead(controller.Player.SaveDataPath, out string text));
        // Returns the text and not the path, so a later run that writes a log cannot change this
        // result.
        return text;
    }
}
