using System.Text.RegularExpressions;

namespace Client.Presentation.Text;

/// <summary>E-mail check and the masked form of an address shown on leaderboards.</summary>
internal static partial class TextUtils
{
    [GeneratedRegex(@"^[^@\s]+@[^@\s]+\.[^@\s]+$", RegexOptions.None, 50)]
    private static partial Regex EmailPattern();

    public static bool IsValidEmail(string? text) => !string.IsNullOrEmpty(text) && EmailPattern().IsMatch(text);

    /// <summary>"abcdefgh@mail.example.com" → "abcde...com": a share of the local part, "...", the top-level domain.</summary>
    public static string HideEmail(string text)
    {
        if (!IsValidEmail(text)) return text;
        int at = text.IndexOf('@');
        string local = text[..at];
        string domain = text[(at + 1)..];
        string ending = domain[(domain.LastIndexOf('.') + 1)..];
        int keep = Math.Max(1, Math.Min(8, (int)Math.Floor(0.7 * local.Length)));
        return local[..Math.Min(keep, local.Length)] + "..." + ending;
    }
}
