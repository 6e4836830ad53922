/*
 * Converts between bytes and unpadded base64url text, answering null for text that does not
 * decode.
 */
namespace LocalEngine.Accounts;

/// <summary>Base64url without padding, as JWT parts are written.</summary>
internal static class Base64Url
{
    public static string Encode(ReadOnlySpan<byte> bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static byte[]? Decode(string text)
    {
        var s = text.Replace('-', '+').Replace('_', '/');
        switch (s.Length % 4)
        {
            // One leftover character carries only 6 bits, less than a byte, so no padding can
            // complete it.
            case 1: return null;
            case 2: s += "=="; break;
            case 3: s += "="; break;
        }
        try
        {
            return Convert.FromBase64String(s);
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
