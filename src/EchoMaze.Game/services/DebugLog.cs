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

        // Made in one piece of the final length: a full text is 5000 units, and joining then cutting would
        // make it twice, once a second for the frame rate alone. The oldest lines at the bottom go, possibly mid-line.
        string below = logTextView.Text;
        int length = Math.Min(Math.Max(0, maxTextLength), message.Length + Environment.NewLine.Length + below.Length);
        logTextView.Text = string.Create(length, (message, below), static (text, parts) =>
        {
            var rest = Put(text, parts.message);
            rest = Put(rest, Environment.NewLine);
            Put(rest, parts.below);
        });
    }

    private static Span<char> Put(Span<char> into, string part)
    {
        int n = Math.Min(into.Length, part.Length);
        part.AsSpan(0, n).CopyTo(into);
        return into[n..];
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
