/*
 * Checks the blinking of the level-up notification, whose image alpha rises and falls between two
 * turning points. The constructor builds the object with its image, text and effect, and the
 * effect starts on the first Host.Step, when it sets colour and hint. After that the alpha moves
 * by 1.5 per second of frame time, and Appear tells whether it is rising. With a frame time of 0 a
 * step still checks for a turn but leaves the alpha alone, which lets tests look at the turning
 * points exactly.
 */
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

public sealed class LevelUpNotificationEffectTests : GameTest, IDisposable
{
    private readonly UIImage image;
    private readonly UIText message;
    private readonly LevelUpNotificationEffect effect;

    public LevelUpNotificationEffectTests()
    {
        LocalizeText.Override = "en";
        var root = new GameObject("LevelUpNotification");
        image = root.AddComponent<UIImage>();
        // Differs from the animation colour in all four channels, so the start-up test can tell
        // that each one was replaced.
        image.Color = new Color(0.1f, 0.2f, 0.3f, 0.7f);
        message = root.AddComponent<UIText>();
        effect = root.AddComponent<LevelUpNotificationEffect>();
        effect.AnimationColor = new Color32(255, 51, 0, 128);
        effect.EffectImage = image;
        effect.MessageText = message;
    }

    public void Dispose() => LocalizeText.Override = null;

    /// <summary>Puts the effect into a fade in or out by running it to the turn, at no frame time.</summary>
    private void SetAppear(bool appearing)
    {
        if (effect.Appear == appearing)
        {
            return;
        }

        var alpha = image.Color.A;
        // Alpha 0 lies below the lower turning point and makes the effect fade in; alpha 1 lies
        // above the upper one and makes it fade out. The caller's alpha is put back after the
        // turn.
        image.Color = image.Color with { A = appearing ? 0 : 1 };
        Host.Step();
        image.Color = image.Color with { A = alpha };
        Assert.Equal(appearing, effect.Appear);
    }

    [Theory]
    [InlineData("en", "Strengthen your players")]
    [InlineData("ja", "プレイヤーを強化しましょう！")]
    public void It_starts_invisible_in_its_colour_whatever_alpha_that_colour_holds_and_sets_the_hint(string language, string hint)
    {
        LocalizeText.Override = language;
        // Without frame time the first step shows the starting alpha itself: 0, not the 128 held
        // by the animation colour. Its green of 51 / 255 gives the 0.2.
        Host.FrameTime = 0;

        Host.Step();

        Assert.Equal(new Color(1f, 0.2f, 0f, 0f), image.Color);
        Assert.Equal(hint, message.Text);
    }

    [Fact]
    public void A_frame_time_of_0_leaves_the_alpha_and_the_direction_unchanged()
    {
        // Three steps bring the alpha to about 0.45, well away from both turning points.
        Host.FrameTime = 0.1;
        Host.Step(3);
        float alpha = image.Color.A;

        Host.FrameTime = 0;
        Host.Step(5);

        Assert.Equal(alpha, image.Color.A);
        Assert.True(effect.Appear);
    }

    [Fact]
    public void The_alpha_turns_at_the_first_step_past_0_98_and_0_02_without_being_clamped()
    {
        // 0.1 s frames step the alpha by 0.15: up 0.15, 0.30, ... 1.05 (past 0.98, turn), down to 0 (turn), up again.
        Host.FrameTime = 0.1;
        var alphas = new List<float>();
        var fadingIn = new List<bool>();
        for (int i = 0; i < 16; i++)
        {
            Host.Step();
            alphas.Add(image.Color.A);
            fadingIn.Add(effect.Appear);
        }

        Assert.Equal(1.05f, alphas[6], 0.0001f);
        Assert.Equal(alphas.Max(), alphas[6]);
        Assert.Equal(0.90f, alphas[7], 0.0001f);
        Assert.Equal(0f, alphas[13], 0.0001f);
        Assert.Equal(0.15f, alphas[14], 0.0001f);
        // Appear changes in the same step that passes the limit: it is already false at index 6,
        // where the alpha is 1.05, and true again at index 13, where it is about 0.
        Assert.Equal(Enumerable.Range(0, 16).Select(i => i < 6 || i >= 13), fadingIn);
    }

    /// <summary>
    /// 0.97999996 and 0.020000001 are the floats right next to 0.98 and 0.02 on the side that must
    /// not turn, so the limits themselves are shown to be included.
    /// </summary>
    [Theory]
    [InlineData(true, 0.98f, false)]
    [InlineData(true, 0.97999996f, true)]
    [InlineData(false, 0.02f, true)]
    [InlineData(false, 0.020000001f, false)]
    public void The_turning_points_are_at_least_0_98_and_at_most_0_02(bool appearing, float alpha, bool appearAfter)
    {
        Host.FrameTime = 0;
        Host.Step();
        image.Color = image.Color with { A = alpha };
        // Comes after the alpha is set, because SetAppear saves and restores it. The following
        // step then does nothing but the turn check.
        SetAppear(appearing);

        Host.Step();

        Assert.Equal(alpha, image.Color.A);
        Assert.Equal(appearAfter, effect.Appear);
    }

    [Fact]
    public void An_inactive_notification_does_not_blink()
    {
        Host.FrameTime = 0.1;
        Host.Step();
        float alpha = image.Color.A;

        // Four more active frames would have raised the alpha from 0.15 to about 0.75.
        effect.GameObject.SetActive(false);
        Host.Step(4);

        Assert.Equal(alpha, image.Color.A);
    }
}
