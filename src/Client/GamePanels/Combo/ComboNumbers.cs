using System.Globalization;
using Client.CardTable.Scoring;

namespace Client.GamePanels.Combo;

/// <summary>The combination display's number rules: approximate equality and the prefixed texts of value boxes.</summary>
public static class ComboNumbers
{
    /// <summary>Equal within a millionth of the larger magnitude (or a few of the smallest floats near zero).</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>"x1.50", "/2", "+120": the kind's sign, then the number whole when it is whole, else with two decimals.</summary>
    public static string Text(ComboValueType type, float value)
    {
        var prefix = type switch
        {
            ComboValueType.Mult => "x",
            ComboValueType.Div => "/",
            ComboValueType.Score => "+",
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "[ComboUIValueSection] unknown value type"),
        };
        var number = Approximately(value, MathF.Round(value, MidpointRounding.ToEven))
            ? value.ToString("F0", CultureInfo.InvariantCulture)
            : value.ToString("F2", CultureInfo.InvariantCulture);
        return prefix + number;
    }
}
