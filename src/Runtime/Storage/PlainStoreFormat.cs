/*
 * Passes bytes through unchanged, handing back the caller's own array.
 */
namespace Runtime.Storage;

internal sealed class PlainStoreFormat : IStoreFormat
{
    public static readonly PlainStoreFormat Instance = new();

    public byte[] Encode(byte[] json) => json;

    public byte[] Decode(byte[] file) => file;
}
