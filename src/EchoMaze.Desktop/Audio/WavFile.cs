/*
 * Packs float samples into one in-memory WAV: a fixed 44-byte header, then each sample as a
 * little-endian 16-bit integer.
 */
using System.Buffers.Binary;

namespace EchoMaze.Desktop;

/// <summary>Mono 16-bit PCM WAV bytes, the form raylib's loaders take from memory.</summary>
public static class WavFile
{
    public static byte[] Encode(float[] samples, int sampleRate)
    {
        const int header = 44;
        var bytes = new byte[header + (samples.Length * 2)];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out the tag and this field itself, eight bytes: 100 samples make
        // 244 bytes, so 236 is written.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        // Bytes per second: one mono sample takes two bytes, so 44100 Hz gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], samples.Length * 2);
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping before the cast keeps loud samples from wrapping round: 1.5 becomes 32767
            // and -1.5 becomes -32767.
            short value = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(span[(header + (i * 2))..], value);
        }

        return bytes;
    }
}
