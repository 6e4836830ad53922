using System.Globalization;

namespace Client.Presentation.Text;

/// <summary>Time formatting.</summary>
internal static class ConverterUtils
{
    /// <summary>"mm:ss" with at least two digits each; minutes are not capped (7500 s gives 125:00).</summary>
    public static string GetStringTime(float seconds)
    {
        var minutes = (long)Math.Truncate(seconds / 60f);
        var rest = (long)Math.Truncate(seconds % 60f);
        return minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + rest.ToString("00", CultureInfo.InvariantCulture);
    }
}
