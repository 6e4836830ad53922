using System.Globalization;

namespace LocalEngine.World;

/// <summary>
/// The moment of the tournament's check: a UTC time of day (once a day, at the first world tick at or after it) or
/// only on the developer command.
/// </summary>
public sealed record TournamentCheck(TimeSpan? TimeOfDay)
{
    public const string CommandText = "command";

    public static readonly TournamentCheck Command = new((TimeSpan?)null);

    public bool OnCommandOnly => TimeOfDay is null;

    /// <summary>Reads "command" or "HH:MM" (00:00 to 23:59); false for anything else.</summary>
    public static bool TryParse(string? text, out TournamentCheck check)
    {
        check = Command;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        if (text.Equals(CommandText, StringComparison.OrdinalIgnoreCase)) return true;
        if (!TimeSpan.TryParseExact(text, @"hh\:mm", CultureInfo.InvariantCulture, out var time)) return false;
        check = new TournamentCheck(time);
        return true;
    }

    /// <summary>The scheduled moment of <paramref name="now"/>'s UTC day has come and that day was not checked yet.</summary>
    public bool IsDue(DateTimeOffset now, string? lastCheckedDay) =>
        TimeOfDay is { } time && now.UtcDateTime.TimeOfDay >= time && lastCheckedDay != Day(now);

    public static string Day(DateTimeOffset now) => now.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public override string ToString() => TimeOfDay is { } t ? t.ToString(@"hh\:mm", CultureInfo.InvariantCulture) : CommandText;
}
