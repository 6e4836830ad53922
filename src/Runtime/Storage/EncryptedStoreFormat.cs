/*
 * Packs a store's JSON bytes into a single encrypted buffer and opens it again. Encode and Decode
 * cut the same slices from the same constants, so a change to the layout must be made in both.
 */
using System.Security.Cryptography;

namespace Runtime.Storage;

/// <summary>AES-GCM with a 256-bit key: file = "ZKV1" + 12-byte nonce + 16-byte tag + cipher text, the magic bound in
/// as associated data. A fresh random nonce per write.</summary>
internal sealed class EncryptedStoreFormat(byte[] key) : IStoreFormat
{
    private static readonly byte[] Magic = "ZKV1"u8.ToArray();
    private const int NonceSize = 12;
    private const int TagSize = 16;

    public byte[] Encode(byte[] json)
    {
        // GCM cipher text is as long as its input, so the file is 4 + 12 + 16 = 32 bytes longer
        // than the JSON.
        var output = new byte[Magic.Length + NonceSize + TagSize + json.Length];
        Magic.CopyTo(output, 0);
        var nonce = output.AsSpan(Magic.Length, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        var tag = output.AsSpan(Magic.Length + NonceSize, TagSize);
        var cipher = output.AsSpan(Magic.Length + NonceSize + TagSize);
        using var aes = new AesGcm(key, TagSize);
        aes.Encrypt(nonce, json, cipher, tag, Magic);
        return output;
    }

    public byte[] Decode(byte[] file)
    {
        // The length test comes first, so the slices below stay in range; exactly 32 bytes passes,
        // with empty cipher text.
        if (file.Length < Magic.Length + NonceSize + TagSize || !file.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new StoreCorruptException("not an encrypted store file");
        var nonce = file.AsSpan(Magic.Length, NonceSize);
        var tag = file.AsSpan(Magic.Length + NonceSize, TagSize);
        var cipher = file.AsSpan(Magic.Length + NonceSize + TagSize);
        var plain = new byte[cipher.Length];
        try
        {
            using var aes = new AesGcm(key, TagSize);
            aes.Decrypt(nonce, cipher, tag, plain, Magic);
        }
        catch (AuthenticationTagMismatchException)
        {
            // Rethrown as the type KeyValueStore.TryLoad catches, which starts its corrupt-file
            // handling.
            throw new StoreCorruptException("the file does not decrypt with this install's key");
        }
        return plain;
    }
}
