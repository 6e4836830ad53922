using System.Buffers.Binary;

namespace Runtime.Media;

/// <summary>
/// Counts a JPEG's scans from its markers without decoding: a progressive decoder runs over the whole frame once per
/// scan, so a small file of a thousand scans is as slow as a huge one. Pure; any thread.
/// </summary>
public static class JpegStructure
{
    /// <summary>The number of scans (SOS markers) before the end of the picture or of the data.</summary>
    public static int ScanCount(ReadOnlySpan<byte> b)
    {
        if (b.Length < 4 || b[0] != 0xFF || b[1] != 0xD8) return 0;
        var at = 2;
        var scans = 0;
        while (at < b.Length)
        {
            if (b[at] != 0xFF) return scans;
            while (at < b.Length && b[at] == 0xFF) at++;
            if (at >= b.Length) break;
            var marker = b[at++];
            if (marker == 0xD9) break;
            if (marker is >= 0xD0 and <= 0xD7 or 0x01) continue;
            if (at + 2 > b.Length) break;
            var length = BinaryPrimitives.ReadUInt16BigEndian(b[at..]);
            if (length < 2) break;
            at += length;
            if (marker != 0xDA) continue;
            scans++;
            // The coded data runs to the next marker that is neither a stuffed zero nor a restart.
            while (at + 1 < b.Length && !(b[at] == 0xFF && b[at + 1] != 0 && b[at + 1] is not (>= 0xD0 and <= 0xD7) && b[at + 1] != 0xFF)) at++;
            if (at + 1 >= b.Length) break;
        }
        return scans;
    }
}
