/*
 * Encodes interleaved float samples as a 44-byte header followed by the sample data, in 16-bit PCM
 * or 32-bit float. The path overload prepares the folder and file, then hands over to the stream
 * overload, which does the encoding. All sizes are computed from the sample count before anything
 * is written, so the stream needs no seeking, and it is left open for the caller.
 */
using System.Buffers.Binary;

namespace Runtime.Audio;

/// <summary>Writes interleaved float samples as a RIFF/WAVE file.</summary>
public static class WavWriter
{
    /// <summary>Writes the samples to <paramref name="stream"/>.</summary>
    public static void Write(Stream stream, ReadOnlySpan<float> interleaved, int channels, int sampleRate, WavSampleFormat format = WavSampleFormat.Float32)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        int bytesPerSample = format == WavSampleFormat.Pcm16 ? 2 : 4;
        int dataBytes = interleaved.Length * bytesPerSample;
        var header = new byte[44];
        "RIFF"u8.CopyTo(header);
        // The RIFF size leaves out its own 8-byte chunk header, hence 36 of the 44 bytes: 200
        // samples in 16-bit make 400 data bytes and a size of 436.
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(header.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(20), (short)(format == WavSampleFormat.Pcm16 ? 1 : 3));
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(24), sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(28), sampleRate * channels * bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(32), (short)(channels * bytesPerSample));
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(34), (short)(bytesPerSample * 8));
        "data"u8.CopyTo(header.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(40), dataBytes);
        stream.Write(header);

        var body = new byte[dataBytes];
        for (int i = 0; i < interleaved.Length; i++)
        {
            if (format == WavSampleFormat.Pcm16)
            {
                float v = Math.Clamp(interleaved[i], -1f, 1f);
                // Scaling by 32767 keeps both ends symmetric: 1 gives 32767 and -1 gives -32767.
                // Ties round to even, so 0.5 (16383.5) becomes 16384.
                BinaryPrimitives.WriteInt16LittleEndian(body.AsSpan(i * 2), (short)Math.Clamp(MathF.Round(v * 32767f), -32768f, 32767f));
            }
            else
            {
                BinaryPrimitives.WriteSingleLittleEndian(body.AsSpan(i * 4), interleaved[i]);
            }
        }
        stream.Write(body);
    }

    /// <summary>Writes the samples to a file, creating its folder.</summary>
    public static void Write(string path, ReadOnlySpan<float> interleaved, int channels, int sampleRate, WavSampleFormat format = WavSampleFormat.Float32)
    {
        // Resolving the full path first gives a bare file name the current directory as its
        // folder.
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // An existing file at the path is overwritten.
        using var file = File.Create(path);
        Write(file, interleaved, channels, sampleRate, format);
    }
}
