namespace EchoMaze.Desktop;

/// <summary>The wave shapes of the synthesizer.</summary>
public enum SynthWave
{
    Sine,
    Square,
    Triangle,
    Saw,
    Noise,
}

/// <summary>
/// A tiny synthesizer: notes with a wave shape, a pitch glide and an attack-decay envelope, mixed into a
/// mono buffer of floats in −1..1. The game's sounds are made with it at start-up, so it ships no sample
/// files. Its noise comes from a fixed generator of its own, never the game's, so every run sounds the same
/// and the play is untouched.
/// </summary>
public sealed class Synth
{
    public const int SampleRate = 44100;

    private readonly float[] buffer;
    private uint noise = 0x9E3779B9;

    public Synth(double seconds) => buffer = new float[(int)Math.Ceiling(seconds * SampleRate)];

    public float[] Samples => buffer;

    /// <summary>Frequency of a note by its MIDI number (69 is A4, 440 Hz).</summary>
    public static double Note(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>
    /// Adds a note at <paramref name="start"/> seconds lasting <paramref name="length"/> seconds, gliding
    /// from <paramref name="fromHz"/> to <paramref name="toHz"/>, rising over <paramref name="attack"/>
    /// seconds and fading out exponentially after it (the larger <paramref name="decay"/>, the faster).
    /// </summary>
    public Synth Add(SynthWave wave, double start, double length, double fromHz, double toHz, float volume, double attack = 0.005, double decay = 4)
    {
        int first = (int)(start * SampleRate);
        int count = Math.Min((int)(length * SampleRate), buffer.Length - first);
        double phase = 0;
        float held = 0;
        for (int i = 0; i < count; i++)
        {
            double t = i / (double)SampleRate;
            double progress = i / (double)Math.Max(1, count - 1);
            double hz = fromHz * Math.Pow(toHz / fromHz, progress);
            phase += hz / SampleRate;
            phase -= Math.Floor(phase);
            double envelope = t < attack ? t / attack : Math.Exp(-decay * (t - attack));
            // A short fade at the very end keeps notes from clicking when they stop.
            double tail = Math.Min(1, (count - i) / (0.004 * SampleRate));
            float sample = wave switch
            {
                SynthWave.Sine => (float)Math.Sin(2 * Math.PI * phase),
                SynthWave.Square => phase < 0.5 ? 0.6f : -0.6f,
                SynthWave.Triangle => (float)((4 * Math.Abs(phase - 0.5)) - 1),
                SynthWave.Saw => (float)((2 * phase) - 1) * 0.7f,
                _ => NextNoise(ref held, hz, i),
            };
            buffer[first + i] += sample * volume * (float)(envelope * tail);
        }

        return this;
    }

    /// <summary>Soft clipping, so that loud chords round off instead of cracking.</summary>
    public float[] Finish()
    {
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] = MathF.Tanh(buffer[i]);
        }

        return buffer;
    }

    /// <summary>White noise held for a while: the higher the "pitch", the brighter the noise.</summary>
    private float NextNoise(ref float held, double hz, int i)
    {
        int hold = Math.Max(1, (int)(SampleRate / Math.Max(hz, 1)));
        if (i % hold == 0)
        {
            noise ^= noise << 13;
            noise ^= noise >> 17;
            noise ^= noise << 5;
            held = ((noise & 0xFFFF) / 32767.5f) - 1;
        }

        return held;
    }
}
