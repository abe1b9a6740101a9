namespace EchoMaze.Engine;

/// <summary>Where the game's sounds go: the host's speakers, or nowhere.</summary>
public interface IAudioOutput
{
    /// <summary>Plays a short effect once, by its cue name; unknown names are ignored.</summary>
    void Play(string cue);

    /// <summary>Loops the named music, or stops the music for null; the same name again changes nothing.</summary>
    void PlayMusic(string? loop);
}

/// <summary>
/// The engine's audio: game code asks for cues by name, the host plays them. Until a host sets
/// <see cref="Output"/> (tests, tools, a machine without a sound device) every cue is silently dropped.
/// Sounds never draw from the game's random generator, so they change nothing of the play.
/// </summary>
public sealed class GameAudio
{
    public IAudioOutput Output { get; set; } = Silence.Instance;

    public static GameAudio Of(GameEngine engine) => engine.GetService(static _ => new GameAudio());

    private sealed class Silence : IAudioOutput
    {
        public static readonly Silence Instance = new();

        public void Play(string cue)
        {
        }

        public void PlayMusic(string? loop)
        {
        }
    }
}

/// <summary>Static access to the current engine's audio.</summary>
public static class Sound
{
    public static void Play(string cue)
    {
        if (GameEngine.HasCurrent)
        {
            GameAudio.Of(GameEngine.Current).Output.Play(cue);
        }
    }

    public static void PlayMusic(string? loop)
    {
        if (GameEngine.HasCurrent)
        {
            GameAudio.Of(GameEngine.Current).Output.PlayMusic(loop);
        }
    }
}
