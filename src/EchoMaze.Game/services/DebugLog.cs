using System.Globalization;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// A development aid: a UI text showing the newest log messages first, fed with the rate of drawn pictures
/// about once a second. Each scene that wants it has its own; the first one of a scene takes the slot and
/// the text's visibility is switched for all scenes at once by <see cref="Toggle"/>.
/// </summary>
public class DebugLog : Component
{
    /// <summary>Where the messages are shown; set in the scene.</summary>
    public UIText? logTextView;

    /// <summary>Longest text kept on screen, in UTF-16 code units.</summary>
    public int maxTextLength = 5000;

    /// <summary>The on-screen log of the current scene, or null.</summary>
    public static DebugLog? Instance => Singleton<DebugLog>.Instance;

    /// <summary>Whether on-screen logs are shown; hidden until a developer asks, the choice holds across scene loads.</summary>
    public static bool Visible
    {
        get => RunState.Current.DebugLogVisible;
        set
        {
            RunState.Current.DebugLogVisible = value;
            Instance?.ApplyVisibility();
        }
    }

    /// <summary>Shows the on-screen log if hidden and hides it if shown (bound to a key by the host).</summary>
    public static void Toggle() => Visible = !Visible;

    /// <summary>Writes the message to the engine log and puts it on top of the on-screen text.</summary>
    public void Log(string message)
    {
        EngineLog.Log(message);
        if (logTextView is null)
        {
            return;
        }

        string text = message + Environment.NewLine + logTextView.Text;
        int limit = Math.Max(0, maxTextLength);
        if (text.Length > limit)
        {
            // The oldest lines at the bottom go, possibly mid-line.
            text = text[..limit];
        }

        logTextView.Text = text;
    }

    protected override void Awake()
    {
        if (Singleton<DebugLog>.Claim(this))
        {
            ApplyVisibility();
        }
    }

    protected override void Update()
    {
        // The rate worth showing is that of the pictures drawn: game frames always run at 60 a second.
        // Where nothing is drawn, a game frame stands for a picture.
        float frameTime = Screen.PictureTime > 0 ? Screen.PictureTime : Time.DeltaTime;
        if (Time.FrameCount % 60 != 0 || !(frameTime > 0))
        {
            return;
        }

        float fps = 1f / frameTime;
        int rounded = (int)MathF.Round(fps, MidpointRounding.ToEven);
        Log("fps: " + rounded.ToString(CultureInfo.InvariantCulture));
    }

    private void ApplyVisibility()
    {
        if (logTextView is not null)
        {
            logTextView.Enabled = Visible;
        }
    }
}
