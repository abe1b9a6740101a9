using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// Shows "3", "2", "1" during the three seconds between the start control and the start of the attempt,
/// then "GO!" for a moment. It only watches the stage controller: the countdown itself is the controller's.
/// </summary>
public class StartCountdown : Component
{
    /// <summary>How long "GO!" stays up after the attempt has started.</summary>
    public const float GoSeconds = 0.8f;

    /// <summary>What shows as the attempt starts.</summary>
    public const string Go = "GO!";

    public UIText? CountText;

    private float countStartedAt = -1;
    private float goShownAt = -1;

    protected override void Start() => Show("");

    protected override void Update()
    {
        var controller = StageController.Instance;
        if (!Exists(controller) || CountText is null)
        {
            return;
        }

        float now = Time.TimeSinceStart;
        if (controller.IsGameStart)
        {
            if (goShownAt < 0)
            {
                goShownAt = now;
            }

            float shown = now - goShownAt;
            Show(shown < GoSeconds ? Go : "", shown / GoSeconds);
            return;
        }

        bool counting = controller.PlayerCamera is { ActiveSelf: true } && controller.BeforeStartUIGroup is { ActiveSelf: false };
        if (!counting)
        {
            return;
        }

        if (countStartedAt < 0)
        {
            // The count began at the press, in the frame before this one.
            countStartedAt = now - Time.DeltaTime;
        }

        float elapsed = now - countStartedAt;
        int left = Math.Clamp(3 - (int)MathF.Floor(elapsed), 1, 3);
        Show(left.ToString(System.Globalization.CultureInfo.InvariantCulture), elapsed - MathF.Floor(elapsed));
    }

    /// <summary>Each number starts large and settles, so the count reads as a beat.</summary>
    private void Show(string text, float progress = 1)
    {
        if (CountText is null)
        {
            return;
        }

        if (text != CountText.Text && text.Length > 0)
        {
            Sound.Play(text == Go ? GameSound.GoBeep : GameSound.CountBeep);
        }

        CountText.Text = text;
        CountText.FontSize = 150 + (70 * MathF.Max(0, 1 - (progress * 4)));
        CountText.Color = Color.White.WithAlpha(text == Go ? Math.Clamp(2 - (progress * 2), 0, 1) : 1);
    }
}
