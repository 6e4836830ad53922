using System.Buffers.Binary;

namespace LocalEngine.ObjectStore;

/// <summary>
/// Walks a JPEG's markers without decoding: the frame size and the number of scans. A progressive decoder
/// runs over the whole frame once per scan, so a small file of many scans is as much work as a large one.
/// </summary>
internal static class JpegStructure
{
    /// <summary>The number of scans, or null when the markers are malformed.</summary>
    public static int? ScanCount(ReadOnlySpan<byte> b, out int width, out int height)
    {
        width = height = 0;
        if (b.Length < 4 || b[0] != 0xFF || b[1] != 0xD8) return null;
        var at = 2;
        var scans = 0;
        while (at < b.Length)
        {
            if (b[at] != 0xFF) return null;
            while (at < b.Length && b[at] == 0xFF) at++;
            if (at >= b.Length) break;
            var marker = b[at++];
            if (marker == 0xD9) return scans;
            if (marker is >= 0xD0 and <= 0xD7 or 0x01) continue;
            if (at + 2 > b.Length) return null;
            var length = BinaryPrimitives.ReadUInt16BigEndian(b[at..]);
            if (length < 2 || at + length > b.Length) return null;
            var segment = b.Slice(at + 2, length - 2);
            at += length;
            if (IsFrameHeader(marker))
            {
                if (segment.Length < 5) return null;
                height = BinaryPrimitives.ReadUInt16BigEndian(segment[1..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(segment[3..]);
            }
            else if (marker == 0xDA)
            {
                scans++;
                at = EndOfEntropyData(b, at);
            }
        }
        // A file cut off inside its last scan still shows what it decoded.
        return scans;
    }

    // SOF0 to SOF15, without DHT (C4), JPG (C8) and DAC (CC).
    private static bool IsFrameHeader(byte marker) => marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC);

    /// <summary>The next marker after a scan's coded data: 0xFF followed by neither a stuffed 0 nor a restart.</summary>
    private static int EndOfEntropyData(ReadOnlySpan<byte> b, int at)
    {
        while (at + 1 < b.Length)
        {
            if (b[at] == 0xFF && b[at + 1] != 0 && b[at + 1] is not (>= 0xD0 and <= 0xD7) && b[at + 1] != 0xFF) return at;
            at++;
        }
        return b.Length;
    }
}
