using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace LocalEngine.ObjectStore;

/// <summary>
/// Signs and checks presigned uploads: HMAC-SHA256 over the method, the object path and the expiry time.
/// The key is the install's own random secret (kept in the engine database), never a built-in one.
/// </summary>
public sealed class UploadSigner
{
    private readonly byte[] _key;

    public UploadSigner(byte[] key)
    {
        if (key.Length < 32) throw new ArgumentException("[UploadSigner] the signing key must have at least 32 bytes", nameof(key));
        _key = (byte[])key.Clone();
    }

    public string Sign(string bucket, string key, long expiresUnixSeconds)
    {
        var text = string.Create(CultureInfo.InvariantCulture, $"PUT\n/{bucket}/{key}\n{expiresUnixSeconds}");
        return Convert.ToHexStringLower(HMACSHA256.HashData(_key, Encoding.UTF8.GetBytes(text)));
    }

    public UploadCheck Check(string bucket, string key, string? expires, string? signature, DateTimeOffset now)
    {
        if (expires is null || signature is null
            || !long.TryParse(expires, NumberStyles.None, CultureInfo.InvariantCulture, out var expiresAt))
            return UploadCheck.Unsigned;
        var expected = Encoding.ASCII.GetBytes(Sign(bucket, key, expiresAt));
        var given = Encoding.ASCII.GetBytes(signature);
        if (!CryptographicOperations.FixedTimeEquals(expected, given))
            return UploadCheck.BadSignature;
        return now.ToUnixTimeSeconds() > expiresAt ? UploadCheck.Expired : UploadCheck.Valid;
    }
}
