using EchoMaze.Engine;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlSound = Raylib_cs.Sound;

namespace EchoMaze.Desktop;

/// <summary>
/// Plays the game's cues through raylib's audio device: each effect made once at start-up with a few
/// voices so that quick repeats overlap, and one looping music stream at a time. A machine without a
/// sound device gets <see cref="Open"/>'s null, and the game stays silent after one log line.
/// </summary>
public sealed class RaylibAudio : IAudioOutput, IDisposable
{
    /// <summary>Voices per effect: a burst of shots rings on instead of cutting itself off.</summary>
    public const int Voices = 4;

    /// <summary>The same effect again within this time is dropped (a fight of many companions would roar).</summary>
    public const double MinRepeatSeconds = 0.045;

    private readonly Dictionary<string, Effect> effects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Music> loops = new(StringComparer.Ordinal);
    private string? playingLoop;
    private float soundVolume = 1;
    private float musicVolume = 1;
    private bool ducked;

    /// <summary>Share of the music's volume while the game is paused: the music waits quietly with it.</summary>
    public const float PausedMusicShare = 0.35f;

    private RaylibAudio()
    {
    }

    /// <summary>Opens the default sound device and makes every sound; null (and one log line) when there is none.</summary>
    public static RaylibAudio? Open(LogSink log)
    {
        Rl.InitAudioDevice();
        if (!Rl.IsAudioDeviceReady())
        {
            log.Write(LogLevel.Warning, "audio: no sound device could be opened; the game plays silently");
            return null;
        }

        var audio = new RaylibAudio();
        foreach (string cue in SoundBank.Effects)
        {
            var wave = Rl.LoadWaveFromMemory(".wav", WavFile.Encode(SoundBank.Render(cue)!, Synth.SampleRate));
            var sound = Rl.LoadSoundFromWave(wave);
            Rl.UnloadWave(wave);
            var voices = new RlSound[Voices];
            voices[0] = sound;
            for (int i = 1; i < Voices; i++)
            {
                voices[i] = Rl.LoadSoundAlias(sound);
            }

            audio.effects[cue] = new Effect(voices);
        }

        foreach (string loop in SoundBank.Loops)
        {
            var music = Rl.LoadMusicStreamFromMemory(".wav", WavFile.Encode(SoundBank.Render(loop)!, Synth.SampleRate));
            music.Looping = true;
            audio.loops[loop] = music;
        }

        log.Write(LogLevel.Info, $"audio: {audio.effects.Count} effects and {audio.loops.Count} music loops ready");
        return audio;
    }

    public void Play(string cue)
    {
        if (!effects.TryGetValue(cue, out var effect) || soundVolume <= 0)
        {
            return;
        }

        double now = Rl.GetTime();
        if (now - effect.LastPlayed < MinRepeatSeconds)
        {
            return;
        }

        effect.LastPlayed = now;
        var voice = effect.Voices[effect.Next];
        effect.Next = (effect.Next + 1) % effect.Voices.Length;
        Rl.SetSoundVolume(voice, soundVolume);
        Rl.PlaySound(voice);
    }

    public void PlayMusic(string? loop)
    {
        if (loop == playingLoop)
        {
            return;
        }

        if (playingLoop is not null && loops.TryGetValue(playingLoop, out var old))
        {
            Rl.StopMusicStream(old);
        }

        playingLoop = loop is not null && loops.ContainsKey(loop) ? loop : null;
        if (playingLoop is not null)
        {
            var music = loops[playingLoop];
            Rl.SetMusicVolume(music, MusicLoudness);
            Rl.PlayMusicStream(music);
        }
    }

    /// <summary>Feeds the music stream, quieter while <paramref name="paused"/>; call once per drawn frame.</summary>
    public void Update(bool paused = false)
    {
        if (paused != ducked)
        {
            ducked = paused;
            ApplyMusicVolume();
        }

        if (playingLoop is not null)
        {
            Rl.UpdateMusicStream(loops[playingLoop]);
        }
    }

    public void Apply(GameSettings settings)
    {
        soundVolume = settings.SoundVolume;
        musicVolume = settings.MusicVolume;
        ApplyMusicVolume();
    }

    private float MusicLoudness => musicVolume * (ducked ? PausedMusicShare : 1);

    private void ApplyMusicVolume()
    {
        foreach (var music in loops.Values)
        {
            Rl.SetMusicVolume(music, MusicLoudness);
        }
    }

    public void Dispose()
    {
        foreach (var effect in effects.Values)
        {
            for (int i = effect.Voices.Length - 1; i >= 1; i--)
            {
                Rl.UnloadSoundAlias(effect.Voices[i]);
            }

            Rl.UnloadSound(effect.Voices[0]);
        }

        foreach (var music in loops.Values)
        {
            Rl.UnloadMusicStream(music);
        }

        effects.Clear();
        loops.Clear();
        Rl.CloseAudioDevice();
    }

    private sealed class Effect(RlSound[] voices)
    {
        public RlSound[] Voices { get; } = voices;

        public int Next { get; set; }

        public double LastPlayed { get; set; } = double.NegativeInfinity;
    }
}
