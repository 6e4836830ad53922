using System.Text;

namespace Client.Accounts.SignIn;

/// <summary>
/// Escapes a value as form data over its UTF-8 bytes: a space becomes '+', letters, digits and "-_.*" stay, every
/// other byte is '%' and two lower-case hexadecimal digits.
/// </summary>
internal static class FormEscape
{
    public static string Value(string value)
    {
        var text = new StringBuilder(value.Length);
        foreach (var b in Encoding.UTF8.GetBytes(value))
        {
            if (b == ' ') text.Append('+');
            else if (b is >= (byte)'a' and <= (byte)'z' or >= (byte)'A' and <= (byte)'Z' or >= (byte)'0' and <= (byte)'9'
                     or (byte)'-' or (byte)'_' or (byte)'.' or (byte)'*')
                text.Append((char)b);
            else text.Append('%').Append(b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }
}
