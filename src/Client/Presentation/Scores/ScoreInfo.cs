using System.Globalization;

namespace Client.Presentation.Scores;

/// <summary>The text and kind of a score plate.</summary>
public sealed class ScoreInfo
{
    public string Value = "";
    public ScorePlateType Type = ScorePlateType.Score;

    public ScoreInfo()
    {
    }

    /// <summary>A single-precision score as written ("2.3", not its widened double "2.299999952316284").</summary>
    public ScoreInfo(float value, ScorePlateType type)
    {
        Value = value.ToString("G", CultureInfo.InvariantCulture);
        Type = type;
    }

    /// <summary>The number in the general format of the invariant culture (2.5 → "2.5", 3 → "3").</summary>
    public ScoreInfo(double value, ScorePlateType type)
    {
        Value = value.ToString("G", CultureInfo.InvariantCulture);
        Type = type;
    }
}
