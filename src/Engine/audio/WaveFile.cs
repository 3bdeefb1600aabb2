/*
 * Fills a 44-byte header from the clip's sample count and rate, writes it, then the samples in
 * order, so the stream never has to seek and stays open for the caller.
 */
using System.Buffers.Binary;

namespace Hookline.Engine.Audio;

/// <summary>Writes a clip as a 16-bit mono PCM WAV file, to listen to it or check it with audio tools.</summary>
public static class WaveFile
{
    /// <summary>Writes <paramref name="clip"/> to <paramref name="output"/>.</summary>
    public static void Write(Stream output, SoundClip clip)
    {
        int dataBytes = clip.Samples.Length * sizeof(short);
        Span<byte> header = stackalloc byte[44];
        "RIFF"u8.CopyTo(header);
        // Counts the bytes after this field: the header less its first 8, plus the data, so 100
        // samples give 36 + 200 = 236.
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(header[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], clip.SampleRate);
        // Bytes per second: one channel of 2-byte samples, so 44100 Hz gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], clip.SampleRate * sizeof(short));
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], sizeof(short));
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], dataBytes);
        output.Write(header);
        Span<byte> sample = stackalloc byte[2];
        foreach (short value in clip.Samples)
        {
            // Fixes the byte order the format requires, whatever the machine's own.
            BinaryPrimitives.WriteInt16LittleEndian(sample, value);
            output.Write(sample);
        }
    }
}
