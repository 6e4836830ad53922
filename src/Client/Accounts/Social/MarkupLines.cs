using System.Text.RegularExpressions;

namespace Client.Accounts.Social;

/// <summary>
/// Our labels draw plain text, so a button text with line markup ("&lt;b&gt;name&lt;/b&gt;\n&lt;size=50&gt;(BLCK 3)&lt;/size&gt;")
/// is shown as one label per line, each styled by its own tags: the tags are taken off the text.
/// </summary>
internal static partial class MarkupLines
{
    public readonly record struct Line(string Text, bool Bold, int SizePercent);

    public static IReadOnlyList<Line> Parse(string markup) =>
        markup.Split('\n').Select(line =>
        {
            var size = SizeTag().Match(line);
            return new Line(AnyTag().Replace(line, ""), line.Contains("<b>", StringComparison.Ordinal),
                size.Success ? int.Parse(size.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : 100);
        }).ToList();

    [GeneratedRegex("<size=([0-9]{1,3})%?>")]
    private static partial Regex SizeTag();

    [GeneratedRegex("</?(b|i|size(=[0-9]{1,3}%?)?)>")]
    private static partial Regex AnyTag();
}
