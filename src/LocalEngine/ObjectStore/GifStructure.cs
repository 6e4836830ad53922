using System.Buffers.Binary;

namespace LocalEngine.ObjectStore;

/// <summary>
/// Walks a GIF's blocks without decoding them: the canvas size and the number of frames, which together
/// say how much work a full decode is (the decoder composes every frame on the whole canvas).
/// </summary>
internal static class GifStructure
{
    /// <summary>The number of frames, or null when the blocks are malformed or a frame leaves the canvas.</summary>
    public static int? FrameCount(ReadOnlySpan<byte> b, out int width, out int height)
    {
        width = height = 0;
        if (b.Length < 13) return null;
        width = BinaryPrimitives.ReadUInt16LittleEndian(b[6..]);
        height = BinaryPrimitives.ReadUInt16LittleEndian(b[8..]);
        var at = 13 + ColourTableLength(b[10]);
        var frames = 0;
        while (at < b.Length)
        {
            switch (b[at])
            {
                case 0x3B:
                    return frames;
                case 0x21:
                    if (!SkipSubBlocks(b, at + 2, out at)) return null;
                    break;
                case 0x2C:
                    if (at + 10 > b.Length) return null;
                    var d = b[(at + 1)..];
                    long left = BinaryPrimitives.ReadUInt16LittleEndian(d), top = BinaryPrimitives.ReadUInt16LittleEndian(d[2..]);
                    long w = BinaryPrimitives.ReadUInt16LittleEndian(d[4..]), h = BinaryPrimitives.ReadUInt16LittleEndian(d[6..]);
                    if (left + w > width || top + h > height) return null;
                    // Descriptor, local colour table, the code size byte, then the image's sub-blocks.
                    if (!SkipSubBlocks(b, at + 10 + ColourTableLength(d[8]) + 1, out at)) return null;
                    frames++;
                    break;
                default:
                    return null;
            }
        }
        // A file cut off after a whole block still shows its frames.
        return frames;
    }

    private static int ColourTableLength(byte packed) => (packed & 0x80) == 0 ? 0 : 3 << ((packed & 7) + 1);

    private static bool SkipSubBlocks(ReadOnlySpan<byte> b, int at, out int end)
    {
        while (at < b.Length)
        {
            var size = b[at];
            at += 1 + size;
            if (size == 0)
            {
                end = at;
                return true;
            }
        }
        end = b.Length;
        return false;
    }
}
