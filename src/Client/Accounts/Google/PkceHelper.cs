using System.Security.Cryptography;
using System.Text;

namespace Client.Accounts.Google;

/// <summary>PKCE values of the S256 method: a random verifier and its SHA-256 challenge, both base64url without padding.</summary>
internal static class PkceHelper
{
    /// <summary>64 random bytes: 86 characters of the base64url alphabet.</summary>
    public static string GenerateCodeVerifier() => Base64UrlEncode(RandomNumberGenerator.GetBytes(64));

    /// <summary>43 characters: the digest of the verifier's ASCII bytes.</summary>
    public static string GenerateCodeChallenge(string verifier) =>
        Base64UrlEncode(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));

    public static string Base64UrlEncode(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
