using System.Text;

namespace Client.Presentation.Text;

/// <summary>Colours each character of a text in turn from a list of colours.</summary>
internal static class ColorTextGenerator
{
    public static List<string> OverriddenColors { get; } = ["#FF574D", "#2FB2E3", "#4DBD98", "#FEB743"];

    /// <summary>Each UTF-16 unit wrapped in a colour tag, cycling through the colours; empty input or colours: unchanged.</summary>
    public static string GetColoredString(string input, IReadOnlyList<string>? colors)
    {
        if (string.IsNullOrEmpty(input) || colors is null || colors.Count == 0) return input;
        var b = new StringBuilder(input.Length * 24);
        for (var i = 0; i < input.Length; i++)
            b.Append("<color=").Append(colors[i % colors.Count]).Append('>').Append(input[i]).Append("</color>");
        return b.ToString();
    }
}
