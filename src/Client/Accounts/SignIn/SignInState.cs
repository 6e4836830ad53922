using System.Security.Cryptography;
using System.Text;
using Client.Accounts.Google;

namespace Client.Accounts.SignIn;

/// <summary>The random 128-bit state a sign-in sends out and the check of the one that comes back.</summary>
internal static class SignInState
{
    public static string New() => PkceHelper.Base64UrlEncode(RandomNumberGenerator.GetBytes(16));

    /// <summary>Compared in constant time, so the answer's timing tells nothing about the expected value.</summary>
    public static bool Matches(string expected, string? received) =>
        received is not null && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(expected), Encoding.UTF8.GetBytes(received));
}
