/*
 * Builds the whole file in one array: a 44-byte header, then two little-endian bytes for each
 * sample, in clip order. An empty clip gives the header alone.
 */
using System.Buffers.Binary;
using Holdout.Engine.Audio;

namespace Holdout.Desktop.Audio;

/// <summary>A clip as the bytes of a 16-bit mono WAV file, the form raylib loads from memory without pointers.</summary>
public static class WaveFile
{
    public static byte[] Encode(AudioClip clip)
    {
        var samples = clip.Samples;
        var dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // This size leaves out the first 8 bytes, the tag and the size itself: 44 - 8 = 36, plus
        // the samples.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            // Clamp lets NaN through, so it becomes silence first. The range keeps the product
            // within a short: 1 gives 32767, -1 gives -32767.
            var v = float.IsNaN(samples[i]) ? 0f : Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)MathF.Round(v * short.MaxValue));
        }
        return bytes;
    }
}
