/*
 * Runs the bonus room as a real scene and checks its entry and exit, its elements, the counters
 * and the return after a fall into the water. The tests seed stored totals where needed, load the
 * scene, and then advance it with Host.Step, feeding KeyboardFinger before the step in tests that
 * walk. Results are read from components looked up in the running scene and from the stored
 * totals. Bot supplies the decisions of when to jump and when to wait for the full playthrough.
 */
using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

public class BonusRoomTests : HubSceneTest
{
    private readonly KeyboardFinger keys = new();

    /// <summary>
    /// Looked up again on each access, so it follows scene changes instead of holding on to an old
    /// player. It may only be used while a scene with a player is loaded, because the null check is
    /// suppressed.
    /// </summary>
    private SideViewPlayer Player => Engine.FindFirst<SideViewPlayer>()!;

    private LevelUpManager Levels => Engine.FindFirst<LevelUpManager>()!;

    [Fact]
    public void The_hub_menu_opens_the_room_and_its_back_control_returns_to_the_hub()
    {
        Progress(3);
        OpenHub();
        var entry = Engine.FindObject("BonusRoomButton")!.GetComponent<UIButton>()!;
        Assert.Equal(GameTexts.BonusRoomEntry.Text, entry.Label);

        entry.Click();
        Host.Step();
        Assert.Equal(GameScenes.BonusRoom, Engine.Scenes.ActiveSceneName);
        // The first step after the click changes the scene; the start flag is checked only after
        // this further one.
        Host.Step();
        Assert.True(StageController.Instance.IsGameStart);

        Engine.FindObject("LeaveButton")!.GetComponent<UIButton>()!.Click();
        Host.Step();
        Assert.Equal(GameScenes.Scenario, Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_bot_on_the_keys_plays_the_room_through_to_the_door_and_its_elements_survive_a_restart()
    {
        Engine.Scenes.LoadSceneNow(GameScenes.BonusRoom);
        var wall = Engine.FindObject("DissolvingWall")!;
        int wallGoneAt = -1, ghostHits = 0;
        // At most 5400 frames, so a bot that gets stuck fails the scene check below instead of
        // looping forever. Reaching the door changes the scene and ends the loop early.
        for (int frame = 0; frame < 60 * 90 && Engine.Scenes.ActiveSceneName == GameScenes.BonusRoom; frame++)
        {
            var p = Player.Transform.Position;
            bool jump = Bot.WantsJump(p.X) && Player.IsGrounded;
            // The input is fed before the step so that this same frame acts on it. Walking is held
            // down except while the bot waits at the wall.
            keys.Update(InputState.Of(Engine).Feed, false, !Bot.Waits(p.X, wall), jump, false, new Vector2(1280, 720));
            Host.Step();
            if (Engine.Scenes.ActiveSceneName == GameScenes.BonusRoom)
            {
                // The sum covers only the enemies found in this frame, so it can drop when one
                // disappears. Max keeps the highest total seen.
                ghostHits = Math.Max(ghostHits, Engine.FindAll<Enemy>().Sum(e => 6 - e.Hp));
            }

            // Keeps the first frame in which the wall was inactive. The value stays at -1 if that
            // never happens, which fails the check for more than 0.
            if (wallGoneAt < 0 && !wall.ActiveSelf)
            {
                wallGoneAt = frame;
            }
        }

        Assert.Equal(GameScenes.Scenario, Engine.Scenes.ActiveSceneName);
        Assert.True(wallGoneAt > 0);
        // It went through with the wall gone, and shot the ghosts on its way.
        Assert.True(ghostHits >= 4, $"{ghostHits} hits");

        // Every element of the room was taken, and the totals are stored.
        Assert.Equal(4, Preferences.GetInt("flappingElementCountKey"));
        Assert.Equal(5, Preferences.GetInt("speedElementCountKey"));
        Assert.Equal(4, Preferences.GetInt("lifeElementCountKey"));

        // A later run of the app reads them back into its counters.
        var next = new GameEngine(Preferences);
        Assert.NotNull(next);
        // A second engine over the same preferences stands for the restart. It becomes the current
        // one before the manager is created, so the manager starts from the stored totals and not
        // from the old scene.
        next.MakeCurrent();
        var manager = new GameObject("LevelUpManager").AddComponent<LevelUpManager>();
        Assert.Equal((4, 5, 4), (manager.FlappingElementTotalCount, manager.SpeedElementTotalCount, manager.LifeElementTotalCount));
        // Level 2 is reached at a total of 3. With 4 flapping elements one is left over towards
        // the next 6, hence "1/6" below.
        Assert.Equal((2, 2, 2), (manager.FlappingLevel, manager.SpeedLevel, manager.LifeLevel));
        Assert.Equal("Flapping  Lv 2  1/6", ElementCounterView.Line(manager, LevelUpType.Flapping));
    }

    [Fact]
    public void An_element_taken_adds_to_its_total_updates_the_level_and_the_counter_shows_it()
    {
        Preferences.SetInt("speedElementCountKey", 2);
        Engine.Scenes.LoadSceneNow(GameScenes.BonusRoom);
        Host.Step();
        var view = Engine.FindFirst<ElementCounterView>()!;
        Assert.Equal("Speed  Lv 1  2/3", view.SpeedText!.Text);

        var element = Engine.FindAll<ElementPickup>().First(e => e.Kind == LevelUpType.Speed);
        // Puts the player half a unit below the element, so that the bodies overlap and the next
        // steps register the pickup without any walking.
        Player.Transform.Position = element.Transform.Position - new Vector3(0, 0.5f, 0);
        Host.Step(3);

        Assert.Equal(3, Levels.SpeedElementTotalCount);
        Assert.Equal(2, Levels.SpeedLevel);
        Assert.Equal(3, Preferences.GetInt("speedElementCountKey"));
        Assert.False(element.IsAlive);
        // The third element completes "2/3", so the level rises to 2 and the counter starts again
        // at 0 of 6.
        Assert.Equal("Speed  Lv 2  0/6", view.SpeedText.Text);
    }

    [Fact]
    public void A_counter_at_the_top_level_reads_max_without_a_next_step()
    {
        Preferences.SetInt("lifeElementCountKey", 1400);
        Engine.Scenes.LoadSceneNow(GameScenes.BonusRoom);
        Host.Step();

        Assert.Equal("Life  Lv MAX", Engine.FindFirst<ElementCounterView>()!.LifeText!.Text);
    }

    [Fact]
    public void A_walk_off_the_edge_into_the_water_brings_the_body_back_a_second_of_walking_before_the_edge()
    {
        Engine.Scenes.LoadSceneNow(GameScenes.BonusRoom);
        Host.Step(30);
        // Starts 8 units before the gap and slightly above the ground, after the 30 steps that let
        // the scene settle.
        Player.Transform.Position = new Vector3(BonusRoomScene.GapFrom - 8, 0.05f, 0);
        float lowest = float.MaxValue, furthest = float.MinValue;
        for (int frame = 0; frame < 240; frame++)
        {
            // Walking is held for the first 100 frames only. The other 140 give the body time to
            // fall, be brought back and land without walking off again.
            keys.Update(InputState.Of(Engine).Feed, false, frame < 100, false, false, new Vector2(1280, 720));
            Host.Step();
            // The extremes are kept over the whole run, since the final position alone would not
            // prove that the body ever fell.
            lowest = MathF.Min(lowest, Player.Transform.Position.Y);
            furthest = MathF.Max(furthest, Player.Transform.Position.X);
        }

        // It fell, and came back on the ground some way before the gap, not at its very edge.
        Assert.True(lowest < -1 && furthest > BonusRoomScene.GapFrom, $"{lowest} {furthest}");
        Assert.InRange(Player.Transform.Position.X, BonusRoomScene.GapFrom - 8, BonusRoomScene.GapFrom - 3);
        Assert.True(Player.IsGrounded);
    }

    /// <summary>Where the bot jumps and waits, from the room's layout.</summary>
    private static class Bot
    {
        /// <summary>
        /// Open intervals of x just before each obstacle. The caller also asks for IsGrounded, so
        /// passing through a window in the air triggers nothing. The plain numbers follow the
        /// room's layout and have to be moved along with it.
        /// </summary>
        public static bool WantsJump(float x) =>
            x is (> 6.6f and < 7.4f) or (> 10.4f and < 11.4f) or (> 15.2f and < 15.6f) or (> BonusRoomScene.GapFrom - 1.1f and < BonusRoomScene.GapFrom - 0.4f)
                or (> 50.4f and < 51f);

        /// <summary>Before the wall, the bot waits for it to go.</summary>
        public static bool Waits(float x, GameObject wall) => wall.ActiveSelf && x > BonusRoomScene.WallX - 1.4f;
    }
}
