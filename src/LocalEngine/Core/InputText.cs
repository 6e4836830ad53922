namespace LocalEngine.Core;

/// <summary>
/// How long a caller's texts may be, and how much of one an error text repeats. Every text of a request
/// is bounded before a handler sees it: what the engine stores is served to every spectator, and what an
/// error repeats lands in the client's log.
/// </summary>
public static class InputText
{
    /// <summary>The whole parameter object, in characters.</summary>
    public const int MaxDataLength = 1024 * 1024;

    /// <summary>Any text whose key has no bound of its own.</summary>
    public const int DefaultMaxLength = 1024;

    public const int MaxKeyLength = 64;

    /// <summary>How much of an input value an error text repeats.</summary>
    public const int EchoLength = 64;

    // Bounds well above every well-formed value, so a module's own rule (a username's 20 characters, a
    // description's 500) still gives its precise refusal; the bound here only stops the absurd.
    private static readonly Dictionary<string, int> Bounds = new(StringComparer.Ordinal)
    {
        ["zibcoin_address"] = 128, ["address"] = 128, ["game_address"] = 128,
        ["id"] = 128, ["zibcoin_id"] = 128, ["unique_id"] = 128, ["guest_id"] = 128, ["session_id"] = 128,
        ["key"] = 128, ["file_s3_id"] = 128, ["poster_s3_id"] = 128, ["file_mime"] = 128, ["poster_mime"] = 128,
        ["team"] = 128, ["team_name"] = 128, ["username"] = 128, ["adjective"] = 128, ["noun"] = 128,
        ["token_symbol"] = 128, ["created_at"] = 128, ["search"] = 256, ["description"] = 2048,
        ["access_token"] = 8192, ["refresh_token"] = 8192, ["new_user_auth"] = 8192, ["code"] = 8192, ["code_verifier"] = 8192,
        // Packed blocks the engine handed out and gets back whole; their signature is checked before use.
        ["game_data"] = MaxDataLength, ["calculated_block"] = MaxDataLength,
    };

    /// <summary>The most characters a text under <paramref name="key"/> may have.</summary>
    public static int MaxLengthOf(string key) => Bounds.GetValueOrDefault(key, DefaultMaxLength);

    /// <summary>
    /// A caller's text as an error may repeat it: at most <paramref name="max"/> characters then "…", control
    /// characters and unpaired surrogates shown as '?', never cut inside a surrogate pair.
    /// </summary>
    public static string Echo(string? value, int max = EchoLength)
    {
        if (value is null) return "";
        var length = value.Length <= max ? value.Length : max;
        if (length < value.Length && length > 0 && char.IsHighSurrogate(value[length - 1])) length--;
        var chars = new char[length];
        for (var i = 0; i < length; i++)
        {
            var c = value[i];
            var paired = char.IsHighSurrogate(c) ? i + 1 < length && char.IsLowSurrogate(value[i + 1])
                : char.IsLowSurrogate(c) ? i > 0 && char.IsHighSurrogate(value[i - 1])
                : true;
            chars[i] = char.IsControl(c) || !paired ? '?' : c;
        }
        return length < value.Length ? new string(chars) + "…" : new string(chars);
    }
}
