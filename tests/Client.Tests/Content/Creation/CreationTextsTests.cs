using System.Text.Json;
using System.Text.RegularExpressions;
using Client.Content.Creation;
using Runtime.Resources;

namespace Client.Tests.Content.Creation;

/// <summary>The creation screens' texts: every entry the documents and the steps name is in all three locales.</summary>
public sealed partial class CreationTextsTests
{
    [GeneratedRegex("\"@([a-z_]+)\"")]
    private static partial Regex EntryPattern();

    private static IEnumerable<string> NamedEntries()
    {
        foreach (var file in new[] { "zibbet-create.xml", "zibbet-create-button.xml" })
            foreach (Match m in EntryPattern().Matches(File.ReadAllText(Path.Combine(AppPaths.ResourcesFolder, "ui", file))))
                yield return m.Groups[1].Value;
        yield return "create_new";
        yield return "submit_created";
        yield return "submit_failed";
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ar")]
    [InlineData("fa")]
    public void Every_entry_the_screens_name_has_a_text_in_the_locale(string locale)
    {
        var path = Path.Combine(AppPaths.ResourcesFolder, "localization", CreationTexts.Table, locale + ".json");
        var table = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path))!;
        // A key with an empty or blank value counts as missing, like an absent one; Distinct lists
        // a name used in both documents once.
        var missing = NamedEntries().Distinct().Where(e => !table.TryGetValue(e, out var text) || string.IsNullOrWhiteSpace(text)).ToList();
        Assert.True(missing.Count == 0, $"{locale}: no text for " + string.Join(", ", missing));
    }
}
