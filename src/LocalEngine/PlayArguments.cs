using System.Globalization;

namespace LocalEngine;

/// <summary>
/// Arguments of the console's <c>play</c> command: <c>play [max blocks] [stop height] [seed]</c>. A value that is
/// not what its place asks for is refused: a typo must not quietly play a different game on the defaults.
/// </summary>
internal sealed record PlayArguments(int MaxBlocks, ulong StopHeight, string Seed)
{
    public const string Usage = "[LocalEngine] usage: play [max blocks = 60] [stop at height = 30] [seed = autoplay]";

    public static readonly PlayArguments Defaults = new(60, 30, "autoplay");

    /// <summary>Parses the arguments after <c>play</c>; false with a message naming the bad value.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out PlayArguments parsed, out string error)
    {
        parsed = Defaults;
        error = "";
        if (args.Count > 3)
        {
            error = $"play takes at most 3 arguments, not {args.Count}";
            return false;
        }
        if (args.Count > 0)
        {
            if (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var blocks) || blocks <= 0)
            {
                error = $"max blocks must be a positive whole number, not \"{Shorten(args[0])}\"";
                return false;
            }
            parsed = parsed with { MaxBlocks = blocks };
        }
        if (args.Count > 1)
        {
            if (!ulong.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height) || height == 0)
            {
                error = $"stop at height must be a positive whole number, not \"{Shorten(args[1])}\"";
                return false;
            }
            parsed = parsed with { StopHeight = height };
        }
        if (args.Count > 2)
        {
            if (string.IsNullOrWhiteSpace(args[2]))
            {
                error = "the seed must not be empty";
                return false;
            }
            parsed = parsed with { Seed = args[2] };
        }
        return true;
    }

    private static string Shorten(string value) => value.Length <= 32 ? value : value[..32] + "…";
}
