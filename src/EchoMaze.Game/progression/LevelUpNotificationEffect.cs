using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// The hub's blinking hint to buy levels: the image fades in and out over about two thirds of a second
/// each way, and the text asks the player to strengthen the players. The hub shows it until the first purchase.
/// </summary>
public class LevelUpNotificationEffect : Component
{
    /// <summary>Alpha change per second.</summary>
    public const float ANIMATION_SPEED = 1.5f;

    /// <summary>Colour of the blinking image; its alpha byte is not used.</summary>
    public Color32 AnimationColor = new(255, 255, 255, 255);

    public UIImage? EffectImage;
    public UIText? MessageText;

    /// <summary>True while the image fades in, false while it fades out.</summary>
    private bool appear = true;

    /// <summary>Whether the image is fading in.</summary>
    public bool Appear => appear;

    protected override void Start()
    {
        if (EffectImage is not null)
        {
            EffectImage.Color = new Color(AnimationColor.R / 255f, AnimationColor.G / 255f, AnimationColor.B / 255f, 0f);
        }

        if (MessageText is not null)
        {
            MessageText.Text = GameTexts.LevelUpNotificationMessage.Text;
        }
    }

    protected override void Update()
    {
        if (EffectImage is null)
        {
            return;
        }

        float step = Time.DeltaTime * ANIMATION_SPEED;
        var colour = EffectImage.Color;
        // No clamp: the alpha may pass a turning point by up to one frame's step before it turns.
        if (appear)
        {
            float alpha = colour.A + step;
            EffectImage.Color = colour with { A = alpha };
            if ((double)alpha >= 0.98)
            {
                appear = false;
            }
        }
        else
        {
            float alpha = colour.A - step;
            EffectImage.Color = colour with { A = alpha };
            if ((double)alpha <= 0.02)
            {
                appear = true;
            }
        }
    }
}
