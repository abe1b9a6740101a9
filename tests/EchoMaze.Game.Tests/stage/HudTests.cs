/*
 * Checks what the player sees and hears in a stage: the segments and colours of the hit point bar,
 * the sound cues, and where the controls sit in windows of different shapes. The bar tests change
 * Player.Hp and step until the eased bar has nearly settled, then compare rectangles. The
 * constructor installs the recording output before a stage is loaded, so cues and music are caught
 * from the start. Window sizes are also set before Load.
 */
using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

public class HudTests : MazeSceneTest
{
    private readonly RecordingAudio audio = new();

    public HudTests() => GameAudio.Of(Engine).Output = audio;

    /// <summary>
    /// Looked up at each use, since the bar exists only after a stage has been loaded.
    /// </summary>
    private HpBarLook Look => Engine.FindFirst<HpBarLook>(includeInactive: true)!;

    [Theory]
    [InlineData(2)]
    [InlineData(20)]
    public void Hit_points_above_the_start_value_show_as_a_bonus_segment_inside_the_frame(int bonusHp)
    {
        Load(1);
        RemoveOni();
        StartAttempt();
        var bar = Engine.FindFirst<HpBar>()!;
        Assert.False(Look.Bonus!.Enabled);

        Player.Hp += bonusHp;
        Host.Step(120);

        var frame = Look.Frame!.Rect;
        var start = Look.Base!.Rect;
        var bonus = Look.Bonus.Rect;
        Assert.True(Look.Base.Enabled && Look.Bonus.Enabled);
        // The fill still has the width the bar gives it, past the frame's end, so it is not drawn.
        Assert.True(Look.Fill!.Rect.Width > frame.Width);
        Assert.False(Look.Fill.Enabled);
        Assert.Equal(frame.X, start.X, 2);
        // Above the start value the whole frame stands for the shown hit points, and the first 20
        // take their share of it: 20/22 or about 0.91 of the width at 22 shown, half of it at 40.
        Assert.Equal(frame.Width * 20 / bar.ShownHp, start.Width, 1);
        // The bonus begins where the start segment ends and, by the next check, stops at the
        // frame's right edge.
        Assert.Equal(start.X + start.Width, bonus.X, 2);
        Assert.Equal(frame.X + frame.Width, bonus.X + bonus.Width, 2);
        Assert.All([start, bonus], r => Assert.True(r.Y > frame.Y && r.Y + r.Height < frame.Y + frame.Height));

        Player.Hp = 15;
        Host.Step(120);

        Assert.True(Look.Fill.Enabled);
        Assert.False(Look.Base.Enabled || Look.Bonus.Enabled);
        // 15 of 20 is 0.75 of the frame; the range leaves room for the easing and for hit points
        // drained meanwhile.
        Assert.InRange(Look.Fill.Rect.Width, frame.Width * 0.7f, frame.Width * 0.8f);
    }

    /// <summary>
    /// Green holds from full down to half, amber is reached at a quarter and red at zero.
    /// </summary>
    [Theory]
    [InlineData(1f, 0x5BE36B)]
    [InlineData(0.5f, 0x5BE36B)]
    [InlineData(0.25f, 0xFFC233)]
    [InlineData(0f, 0xFF4D4D)]
    public void The_fill_turns_from_green_through_amber_to_red(float share, uint rgb)
    {
        Assert.Equal(Color.FromHex(rgb), HpBarLook.ColorAt(share));
    }

    [Fact]
    public void Low_hit_points_sound_a_warning_once_until_they_rise_again()
    {
        Load(1);
        RemoveOni();
        StartAttempt();
        Player.Hp = 5;
        Host.Step(30);
        Player.Hp = 4;
        Host.Step(30);
        // Falling from 5 to 4 adds no second warning. The rise to 15 below arms it again, so the
        // drop to 3 brings the count to 2.
        Assert.Equal(1, audio.Count(GameSound.HpLow));

        Player.Hp = 15;
        Host.Step(5);
        Player.Hp = 3;
        Host.Step(5);
        Assert.Equal(2, audio.Count(GameSound.HpLow));
    }

    [Fact]
    public void The_ends_of_an_attempt_and_a_rescue_have_their_sounds()
    {
        Load(1);
        StartAttempt();
        WalkOnto(Children[0]);
        Assert.Equal(1, audio.Count(GameSound.ChildRescued));
        Controller.OnHpEmpty();
        Assert.Equal(1, audio.Count(GameSound.GameOver));
        // The list holds each PlayMusic call, so a single entry shows that neither the rescue nor
        // the game over touched the music.
        Assert.Equal(["music_maze"], audio.Music);
    }

    [Fact]
    public void The_hud_sits_at_the_window_corners_of_a_square_window()
    {
        ScreenState.Of(Engine).Size = new Vector2(700, 700);
        Load(1);
        StartAttempt();
        var window = new Vector2(700, 700);
        float scale = UICanvas.Scale(window);
        var hp = Look.Frame!.ScreenRect(window);
        var menu = Engine.FindObject("MenuButton")!.GetComponent<UIButton>()!.ScreenRect(window);
        // Margins are in canvas units and become pixels through the scale. Y grows upwards, so Y
        // plus Height is the top edge.
        Assert.Equal(700 - (26 * scale), hp.Y + hp.Height, 1);
        Assert.Equal(28 * scale, hp.X, 1);
        Assert.Equal(700 - (28 * scale), menu.X + menu.Width, 1);
        Assert.Equal(700 - (26 * scale), menu.Y + menu.Height, 1);
    }

    [Theory]
    [InlineData(700, 700)]
    [InlineData(1280, 720)]
    [InlineData(1280, 400)]
    public void The_mission_dialog_and_start_control_hold_to_the_window_top_and_bottom(float width, float height)
    {
        var window = new Vector2(width, height);
        ScreenState.Of(Engine).Size = window;
        Load(1);
        float scale = UICanvas.Scale(window);

        var dialog = Engine.FindObject("StartDialog")!.GetComponent<UIImage>()!.ScreenRect(window);
        // No attempt has been started, so the primary button is still the start control.
        var start = UIButton.Primary(Engine)!.ScreenRect(window);

        Assert.Equal(height - (12 * scale), dialog.Y + dialog.Height, 1);
        Assert.Equal(30 * scale, start.Y, 1);
        Assert.Equal(width / 2, dialog.Center.X, 1);
        Assert.Equal(width / 2, start.Center.X, 1);
    }

    /// <summary>
    /// Keeps cues and music apart. A null loop is recorded like a name, so an unexpected
    /// PlayMusic(null) would break the comparison of the list.
    /// </summary>
    private sealed class RecordingAudio : IAudioOutput
    {
        private readonly List<string> played = [];

        public List<string?> Music { get; } = [];

        public int Count(string cue) => played.Count(p => p == cue);

        public void Play(string cue) => played.Add(cue);

        public void PlayMusic(string? loop) => Music.Add(loop);
    }
}
