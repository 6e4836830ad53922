/*
 * Pulls the whole stream through a fixed block buffer into one interleaved array, keeping mono and
 * stereo as they are and folding wider layouts to two channels. The sample rate passes through
 * unchanged.
 */
using NVorbis;

namespace Runtime.Audio;

/// <summary>Ogg Vorbis decoding through NVorbis, fully into memory.</summary>
internal static class OggDecoder
{
    public static DecodedAudio Decode(Stream stream, string name)
    {
        try
        {
            // The caller keeps ownership of the stream; disposing the reader leaves it open.
            using var reader = new VorbisReader(stream, closeOnDispose: false);
            int channels = reader.Channels;
            if (channels < 1) throw new InvalidDataException($"[AudioClip] '{name}': Ogg stream without channels");
            long total = reader.TotalSamples;
            // The reported length only presizes the list; the read loop decides the real count, so
            // an unknown length just starts at 65536 floats.
            var interleaved = new List<float>(total > 0 ? (int)Math.Min(total * channels, int.MaxValue / 2) : 1 << 16);
            var buffer = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
                interleaved.AddRange(buffer.AsSpan(0, read));
            float[] samples = interleaved.ToArray();
            if (channels <= 2) return new DecodedAudio(samples, channels, reader.SampleRate);
            return new DecodedAudio(DownmixToStereo(samples, channels), 2, reader.SampleRate);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or EndOfStreamException)
        {
            // Other I/O errors, and the channel check's own exception, pass through unwrapped.
            throw new InvalidDataException($"[AudioClip] '{name}' is not a readable Ogg Vorbis stream: {ex.Message}", ex);
        }
    }

    private static float[] DownmixToStereo(float[] samples, int channels)
    {
        int frames = samples.Length / channels;
        var result = new float[frames * 2];
        // Divides by the summed weights so full-scale input cannot exceed full scale: with 6
        // channels all at 1, (1 + 0.5 * 4) / 3 = 1.
        float scale = 1f / (1 + 0.5f * (channels - 2));
        for (int f = 0; f < frames; f++)
        {
            float rest = 0;
            for (int c = 2; c < channels; c++) rest += samples[f * channels + c];
            result[f * 2] = (samples[f * channels] + 0.5f * rest) * scale;
            result[f * 2 + 1] = (samples[f * channels + 1] + 0.5f * rest) * scale;
        }
        return result;
    }
}
