using System.Globalization;

namespace Client.Presentation;

/// <summary>The text and kind of a score plate.</summary>
public sealed class ScoreInfo
{
    public string Value = "";
    public ScorePlateType Type = ScorePlateType.Score;

    public ScoreInfo()
    {
    }

    /// <summary>The number in the general format of the invariant culture (2.5 → "2.5", 3 → "3").</summary>
    public ScoreInfo(double value, ScorePlateType type)
    {
        Value = value.ToString("G", CultureInfo.InvariantCulture);
        Type = type;
    }
}
