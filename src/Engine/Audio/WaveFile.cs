/*
 * Converts clips to and from WAV files with a fixed 44-byte header followed by little-endian
 * 16-bit samples. Write builds the whole file in memory before saving it; Read checks fields at
 * the same fixed offsets and rebuilds the floats. Both use the 32767 scale, so a change to layout
 * or scale must be made in both.
 */
using System.Buffers.Binary;

namespace Delvehold.Engine.Audio;

/// <summary>Writes clips as 16-bit PCM WAV files, which any audio tool opens.</summary>
public static class WaveFile
{
    /// <summary>Writes a mono clip; samples beyond -1..1 are clamped (the limiter keeps the game's inside).</summary>
    public static void Write(string path, AudioClip clip)
    {
        var samples = clip.Samples;
        var bytes = new byte[44 + samples.Length * 2];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out the 8 bytes of tag and size before it: 100 samples give 236 in
        // a 244-byte file.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + samples.Length * 2);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], samples.Length * 2);
        for (var i = 0; i < samples.Length; i++)
        {
            // Clamping comes before the cast, which would not saturate; 0.5 becomes 16383.5 and
            // rounds to the even 16384.
            var value = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], value);
        }
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Reads a mono 16-bit PCM file written by <see cref="Write"/>.</summary>
    public static AudioClip Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var span = bytes.AsSpan();
        // The length test runs first, so the header slices after it stay in range.
        if (bytes.Length < 44 || !span[..4].SequenceEqual("RIFF"u8) || !span[8..12].SequenceEqual("WAVE"u8) ||
            BinaryPrimitives.ReadInt16LittleEndian(span[20..]) != 1 || BinaryPrimitives.ReadInt16LittleEndian(span[22..]) != 1 ||
            BinaryPrimitives.ReadInt16LittleEndian(span[34..]) != 16 || !span[36..40].SequenceEqual("data"u8))
        {
            throw new InvalidDataException($"{path} is not a mono 16-bit PCM WAV file");
        }
        var rate = BinaryPrimitives.ReadInt32LittleEndian(span[24..]);
        // Capped at the bytes present, so a cut-off file yields fewer samples: 47 bytes hold one.
        var count = Math.Min(BinaryPrimitives.ReadInt32LittleEndian(span[40..]), bytes.Length - 44) / 2;
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(span[(44 + i * 2)..]) / (float)short.MaxValue;
        }
        return new AudioClip(Path.GetFileNameWithoutExtension(path), samples, rate);
    }
}
