/*
 * Turns cue names into mono sample arrays by layering waves on a Synth whose length in seconds is
 * fixed up front. RaylibAudio.Open walks the two lists at start-up, renders each name and wraps
 * the samples as a WAV, so a name put in a list also needs an arm in Render, whose null for
 * unknown names is not checked there. One-shot effects give frequencies directly, while the tunes
 * go through helpers that convert note numbers with Synth.Note. Nothing is cached here: each
 * Render call synthesises the sound again.
 */
using EchoMaze.Game;

namespace EchoMaze.Desktop;

/// <summary>The game's effects and music loops, made with the <see cref="Synth"/> from their cue names.</summary>
public static class SoundBank
{
    /// <summary>Every effect cue the game plays.</summary>
    public static IReadOnlyList<string> Effects { get; } =
    [
        GameSound.Shot, GameSound.Hit, GameSound.OniDown, GameSound.ChildRescued, GameSound.HpLow,
        GameSound.BreathShot, GameSound.LegBreak, GameSound.Clear, GameSound.GameOver, GameSound.Button,
        GameSound.CountBeep, GameSound.GoBeep,
    ];

    /// <summary>Every music loop.</summary>
    public static IReadOnlyList<string> Loops { get; } = [GameSound.HubMusic, GameSound.MazeMusic];

    /// <summary>The samples of a cue (mono, <see cref="Synth.SampleRate"/>), or null for an unknown name.</summary>
    public static float[]? Render(string cue) => cue switch
    {
        GameSound.Shot => new Synth(0.09).Add(SynthWave.Square, 0, 0.09, 1250, 520, 0.35f, decay: 30).Finish(),
        GameSound.Hit => new Synth(0.12)
            .Add(SynthWave.Noise, 0, 0.08, 6000, 2500, 0.5f, decay: 45)
            .Add(SynthWave.Sine, 0, 0.12, 220, 110, 0.6f, decay: 30).Finish(),
        GameSound.OniDown => new Synth(0.5)
            .Add(SynthWave.Saw, 0, 0.45, 420, 70, 0.5f, decay: 5)
            .Add(SynthWave.Noise, 0, 0.3, 3000, 600, 0.3f, decay: 12).Finish(),
        GameSound.ChildRescued => Arpeggio([72, 76, 79, 84], 0.08, 0.5),
        GameSound.HpLow => new Synth(0.36)
            .Add(SynthWave.Square, 0, 0.12, 660, 660, 0.5f, decay: 10)
            .Add(SynthWave.Square, 0.18, 0.12, 660, 660, 0.5f, decay: 10).Finish(),
        GameSound.BreathShot => new Synth(0.45)
            .Add(SynthWave.Noise, 0, 0.45, 900, 2800, 0.45f, attack: 0.08, decay: 5)
            .Add(SynthWave.Sine, 0, 0.4, 160, 90, 0.3f, attack: 0.05, decay: 6).Finish(),
        GameSound.LegBreak => new Synth(0.35)
            .Add(SynthWave.Noise, 0, 0.06, 9000, 9000, 0.7f, decay: 60)
            .Add(SynthWave.Noise, 0.05, 0.3, 1500, 300, 0.4f, decay: 12)
            .Add(SynthWave.Triangle, 0, 0.3, 140, 60, 0.5f, decay: 10).Finish(),
        GameSound.Clear => Fanfare(),
        GameSound.GameOver => Melody([(67, 0.0, 0.3), (66, 0.3, 0.3), (65, 0.6, 0.3), (64, 0.9, 0.8)], SynthWave.Triangle, 1.8, 0.45f),
        GameSound.CountBeep => new Synth(0.16).Add(SynthWave.Triangle, 0, 0.16, 880, 880, 0.5f, decay: 14).Finish(),
        GameSound.GoBeep => new Synth(0.45)
            .Add(SynthWave.Triangle, 0, 0.45, 1760, 1760, 0.45f, decay: 5)
            .Add(SynthWave.Square, 0, 0.2, 880, 880, 0.15f, decay: 10).Finish(),
        GameSound.Button => new Synth(0.05).Add(SynthWave.Sine, 0, 0.05, 1400, 900, 0.35f, decay: 60).Finish(),
        GameSound.HubMusic => Loop([(60, 64, 67), (57, 60, 64), (53, 57, 60), (55, 59, 62)], 96),
        GameSound.MazeMusic => Loop([(57, 60, 64), (53, 57, 60), (50, 53, 57), (52, 56, 59)], 116),
        _ => null,
    };

    /// <summary>Notes one after another, each ringing on.</summary>
    private static float[] Arpeggio(int[] notes, double gap, double seconds)
    {
        var synth = new Synth(seconds);
        for (int i = 0; i < notes.Length; i++)
        {
            // Each note lasts from its own start to the end of the buffer, so they overlap and
            // stop together. With a gap of 0.08 and 0.5 seconds, the fourth note starts at 0.24
            // and lasts 0.26. The last start must stay below the total, or its length would reach
            // zero or less.
            synth.Add(SynthWave.Triangle, i * gap, seconds - (i * gap), Synth.Note(notes[i]), Synth.Note(notes[i]), 0.4f, decay: 6);
        }

        return synth.Finish();
    }

    /// <summary>
    /// Starts and lengths are absolute seconds, and the buffer length is not derived from them, so
    /// the caller has to cover the last note's end: the game-over tune ends at 0.9 + 0.8 = 1.7
    /// within its 1.8.
    /// </summary>
    private static float[] Melody((int Note, double Start, double Length)[] notes, SynthWave wave, double seconds, float volume)
    {
        var synth = new Synth(seconds);
        foreach (var (note, start, length) in notes)
        {
            double hz = Synth.Note(note);
            synth.Add(wave, start, length, hz, hz, volume, attack: 0.01, decay: 2.5);
        }

        return synth.Finish();
    }

    private static float[] Fanfare()
    {
        // The longest notes end at 0.45 + 1.1 = 1.55 seconds, just inside this length; lengthen
        // both together.
        var synth = new Synth(1.6);
        (int Note, double Start, double Length)[] lead = [(67, 0, 0.14), (72, 0.15, 0.14), (76, 0.3, 0.14), (79, 0.45, 1.1)];
        foreach (var (note, start, length) in lead)
        {
            double hz = Synth.Note(note);
            synth.Add(SynthWave.Square, start, length, hz, hz, 0.22f, attack: 0.01, decay: 1.8);
            // Half the frequency doubles the lead one octave lower.
            synth.Add(SynthWave.Triangle, start, length, hz / 2, hz / 2, 0.3f, attack: 0.01, decay: 1.5);
        }

        // The chord enters with the last lead note at 0.45 and lasts as long, so both end
        // together. The cast gives the collection expression the type that foreach needs.
        foreach (int note in (int[])[60, 64, 67])
        {
            synth.Add(SynthWave.Triangle, 0.45, 1.1, Synth.Note(note), Synth.Note(note), 0.18f, attack: 0.02, decay: 1.5);
        }

        return synth.Finish();
    }

    /// <summary>
    /// A light loop of four bars: a soft bass on each bar's root and the chord broken into eighth notes
    /// above it. It ends where it begins, so it repeats without a seam.
    /// </summary>
    private static float[] Loop((int Root, int Third, int Fifth)[] chords, double bpm)
    {
        // Seconds per beat: 96 bpm gives 0.625, so a bar lasts 2.5 and four chords fill 10
        // seconds.
        double beat = 60 / bpm;
        double bar = beat * 4;
        // Exactly the bars and no tail, because the player restarts the stream at its end and
        // extra samples would be heard as a gap in the rhythm.
        var synth = new Synth(bar * chords.Length);
        for (int c = 0; c < chords.Length; c++)
        {
            var (root, third, fifth) = chords[c];
            double start = c * bar;
            double bass = Synth.Note(root - 24);
            // Slightly under two beats, so each bass note ends before the next one, and the last
            // before the loop's end.
            synth.Add(SynthWave.Triangle, start, beat * 1.9, bass, bass, 0.32f, attack: 0.01, decay: 1.5);
            synth.Add(SynthWave.Triangle, start + (beat * 2), beat * 1.9, bass, bass, 0.26f, attack: 0.01, decay: 1.5);
            // Eight entries of half a beat fill the four-beat bar exactly; a longer pattern would
            // run into the next chord, or past the buffer in the last bar. Chord (60, 64, 67)
            // plays 60, 64, 67, 76, 67, 64, 72, 67.
            int[] pattern = [root, third, fifth, third + 12, fifth, third, root + 12, fifth];
            for (int i = 0; i < pattern.Length; i++)
            {
                double hz = Synth.Note(pattern[i]);
                synth.Add(SynthWave.Sine, start + (i * beat / 2), beat / 2, hz, hz, 0.16f, attack: 0.01, decay: 5);
            }
        }

        return synth.Finish();
    }
}
