/*
 * Turns the bytes of a RIFF/WAVE file into interleaved float samples with one or two channels.
 * Decode checks the file header, walks the chunks to collect the format fields and the sample
 * bytes, and validates them only after the walk, so the two chunks may come in either order. It
 * then converts frame by frame through ReadSample, which relies on Decode having rejected
 * unsupported encodings. Nothing is kept between calls.
 */
using System.Buffers.Binary;

namespace Runtime.Audio;

/// <summary>RIFF/WAVE reader: PCM 8 (unsigned), 16, 24 and 32-bit, IEEE float 32 and 64-bit, WAVE_FORMAT_EXTENSIBLE.</summary>
internal static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static DecodedAudio Decode(ReadOnlySpan<byte> data, string name)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"[AudioClip] '{name}' is not a RIFF/WAVE file");

        ushort format = 0, channels = 0, bits = 0, blockAlign = 0;
        int sampleRate = 0;
        bool haveFormat = false;
        ReadOnlySpan<byte> pcm = default;
        bool haveData = false;

        int pos = 12;
        // Stops when fewer than 8 bytes remain, too few for a chunk header. Unknown chunks are
        // skipped, and a repeated chunk replaces the earlier one.
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            // Writers that stream often leave the data size at 0 or 0xFFFFFFFF: take what is there.
            int available = data.Length - body;
            // Compared as unsigned, so a size above int.MaxValue is cut to the bytes present
            // instead of turning negative; the slices below stay within the data.
            int length = size > (uint)available ? available : (int)size;

            if (id.SequenceEqual("fmt "u8))
            {
                if (length < 16) throw new InvalidDataException($"[AudioClip] '{name}': fmt chunk too short ({length} bytes)");
                var fmt = data.Slice(body, length);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // A shorter extensible chunk keeps 0xFFFE as its format and is rejected by the
                // switch below.
                if (format == FormatExtensible && length >= 40)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]); // first two bytes of the sub-format GUID
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                pcm = data.Slice(body, length);
                haveData = true;
            }
            pos = body + length + (length & 1); // chunks are word-aligned
        }

        if (!haveFormat) throw new InvalidDataException($"[AudioClip] '{name}': no fmt chunk");
        if (!haveData) throw new InvalidDataException($"[AudioClip] '{name}': no data chunk");
        if (channels == 0 || sampleRate <= 0) throw new InvalidDataException($"[AudioClip] '{name}': {channels} channels at {sampleRate} Hz");

        int bytesPerSample = bits / 8;
        bool supported = (format, bits) switch
        {
            (FormatPcm, 8 or 16 or 24 or 32) => true,
            (FormatFloat, 32 or 64) => true,
            _ => false,
        };
        if (!supported)
            throw new InvalidDataException($"[AudioClip] '{name}': unsupported WAV encoding (format {format}, {bits} bits)");
        // The larger value keeps every channel read inside the frame and the divisor above zero:
        // 16-bit stereo with a blockAlign of 0 steps 4 bytes, and with 8 it skips 4 padding bytes
        // per frame.
        int frameBytes = Math.Max(blockAlign, bytesPerSample * channels);
        // Integer division drops an incomplete last frame: 10 bytes at 4 per frame give 2 frames.
        int frames = pcm.Length / frameBytes;
        int outChannels = channels == 1 ? 1 : 2;
        var samples = new float[frames * outChannels];

        for (int f = 0; f < frames; f++)
        {
            var frame = pcm.Slice(f * frameBytes, frameBytes);
            if (channels <= 2)
            {
                for (int c = 0; c < channels; c++)
                    samples[f * outChannels + c] = ReadSample(frame[(c * bytesPerSample)..], format, bits);
            }
            else
            {
                // Fold extra channels into the front pair; centre and rear go to both sides.
                float l = ReadSample(frame, format, bits), r = ReadSample(frame[bytesPerSample..], format, bits);
                float rest = 0;
                for (int c = 2; c < channels; c++) rest += ReadSample(frame[(c * bytesPerSample)..], format, bits);
                // Divides by the sum of the weights so that folding cannot exceed full scale: six
                // channels give 1 / (1 + 0.5 * 4) = 1/3, and all at 1 come out as 1.
                float scale = 1f / (1 + 0.5f * (channels - 2));
                samples[f * 2] = (l + 0.5f * rest) * scale;
                samples[f * 2 + 1] = (r + 0.5f * rest) * scale;
            }
        }
        return new DecodedAudio(samples, outChannels, sampleRate);
    }

    /// <summary>
    /// Reads one sample from the start of the span, which may run on past it. Integers are divided
    /// by half their range, so 16-bit -32768 becomes -1; floats pass unscaled and may exceed 1.
    /// </summary>
    private static float ReadSample(ReadOnlySpan<byte> s, ushort format, ushort bits)
    {
        if (format == FormatFloat)
            return bits == 32 ? BinaryPrimitives.ReadSingleLittleEndian(s) : (float)BinaryPrimitives.ReadDoubleLittleEndian(s);
        // The 24-bit case shifts up and back down to copy the sign bit into the top byte: FF FF FF
        // becomes -1, not 16777215.
        return bits switch
        {
            8 => (s[0] - 128) / 128f,
            16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
            24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
            _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
        };
    }
}
