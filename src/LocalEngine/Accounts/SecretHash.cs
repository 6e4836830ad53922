using System.Security.Cryptography;
using System.Text;

namespace LocalEngine.Accounts;

/// <summary>Refresh tokens, session ids and authorisation codes are stored only as their SHA-256.</summary>
internal static class SecretHash
{
    public static byte[] Of(string secret) => SHA256.HashData(Encoding.UTF8.GetBytes(secret));
}
