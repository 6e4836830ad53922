using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Client.Backend.Native;

/// <summary>Texts across the library boundary (NUL-terminated UTF-8) and request ids.</summary>
internal static class Utf8Interop
{
    /// <summary>A NUL-terminated UTF-8 copy the caller frees with <see cref="Free"/> once the call returned.</summary>
    public static nint Alloc(string text) => Marshal.StringToCoTaskMemUTF8(text);

    public static void Free(nint text) => Marshal.FreeCoTaskMem(text);

    public static string Read(nint text) => text == 0 ? "" : Marshal.PtrToStringUTF8(text) ?? "";

    /// <summary>Four bytes of a fresh strong random source, read as unsigned 32-bit little-endian, in decimal.</summary>
    public static string NewRequestId()
    {
        Span<byte> bytes = stackalloc byte[4];
        using (var rng = RandomNumberGenerator.Create()) rng.GetBytes(bytes);
        return BinaryPrimitives.ReadUInt32LittleEndian(bytes).ToString(CultureInfo.InvariantCulture);
    }
}
