/*
 * Renders the game's cues to samples in memory and checks them without playing anything.
 * SoundBank.Render turns a cue name into floats, whose length, peak and loudness are measured
 * against the limits in Cues; other tests check that the bank is complete and that rendering
 * repeats exactly. WavFile.Encode is tested apart, on a handful of samples whose bytes can be
 * worked out by hand.
 */
using EchoMaze.Game;

namespace EchoMaze.Desktop.Tests;

public class SoundBankTests
{
    public static TheoryData<string, double, double> Cues => new()
    {
        // cue, shortest and longest length in seconds
        { GameSound.Shot, 0.05, 0.15 },
        { GameSound.Hit, 0.05, 0.2 },
        { GameSound.OniDown, 0.3, 0.8 },
        { GameSound.ChildRescued, 0.3, 0.8 },
        { GameSound.HpLow, 0.2, 0.6 },
        { GameSound.BreathShot, 0.3, 0.8 },
        { GameSound.LegBreak, 0.2, 0.6 },
        { GameSound.Clear, 1.0, 2.5 },
        { GameSound.GameOver, 1.0, 2.5 },
        { GameSound.Button, 0.02, 0.1 },
        { GameSound.CountBeep, 0.1, 0.3 },
        { GameSound.GoBeep, 0.2, 0.6 },
        { GameSound.HubMusic, 6, 20 },
        { GameSound.MazeMusic, 6, 20 },
    };

    [Theory]
    [MemberData(nameof(Cues))]
    public void Every_cue_renders_audible_and_unclipped_at_its_length(string cue, double shortest, double longest)
    {
        var samples = SoundBank.Render(cue)!;
        double seconds = samples.Length / (double)Synth.SampleRate;
        Assert.InRange(seconds, shortest, longest);
        float peak = samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.2f, 1f);
        // Max ranks NaN below every number, so a NaN among good samples would slip past the peak
        // check.
        Assert.All(samples, s => Assert.True(float.IsFinite(s)));
        // Sound over most of the first half: not a click followed by silence.
        int loudBlocks = 0, blocks = 0;
        // Only whole blocks of 256 samples inside the first half count. For 2205 samples the half
        // is 1102, which holds four blocks, and at least three of them must be loud to reach 60 %.
        for (int start = 0; start + 256 <= samples.Length / 2; start += 256, blocks++)
        {
            double rms = Math.Sqrt(samples.Skip(start).Take(256).Average(s => s * (double)s));
            loudBlocks += rms > 0.01 ? 1 : 0;
        }

        Assert.True(loudBlocks >= blocks * 0.6, $"{loudBlocks} of {blocks} blocks are audible");
    }

    [Fact]
    public void Every_cue_of_the_bank_has_a_sound_and_unknown_names_have_none()
    {
        Assert.All(SoundBank.Effects.Concat(SoundBank.Loops), cue => Assert.NotNull(SoundBank.Render(cue)));
        // Distinct makes a cue listed both as effect and loop count once. A new cue needs this
        // number raised and a row in Cues, or its length and loudness go untested.
        Assert.Equal(14, SoundBank.Effects.Concat(SoundBank.Loops).Distinct().Count());
        Assert.Null(SoundBank.Render("no such cue"));
    }

    [Fact]
    public void A_cue_sounds_the_same_every_time_it_is_made()
    {
        // The arrays are compared sample by sample, so noise that varied from one call to the next
        // would fail.
        Assert.Equal(SoundBank.Render(GameSound.Hit), SoundBank.Render(GameSound.Hit));
    }

    [Fact]
    public void The_wav_bytes_hold_a_mono_16_bit_header_and_every_sample()
    {
        float[] samples = [0, 1, -1, 0.5f, 2];
        var bytes = WavFile.Encode(samples, 22050);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out the 8 bytes of the tag and the size itself.
        Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
        Assert.Equal(1, BitConverter.ToInt16(bytes, 22));
        Assert.Equal(22050, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        Assert.Equal(samples.Length * 2, BitConverter.ToInt32(bytes, 40));
        short[] pcm = [.. Enumerable.Range(0, samples.Length).Select(i => BitConverter.ToInt16(bytes, 44 + (i * 2)))];
        // Samples scale by 32767: 0.5 gives 16383.5, rounded to 16384, and -1 gives -32767, not
        // -32768. The 2 is out of range and must clamp to the maximum instead of wrapping round.
        Assert.Equal([0, short.MaxValue, -short.MaxValue, 16384, short.MaxValue], pcm);
    }
}
