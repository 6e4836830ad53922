/*
 * Checks the packaged JSON tables against each other and against what looks them up. Some tests
 * read the files directly through Read; others load them through LocalizationService and the
 * classes that format, shape or colour the texts. The zibbet ids come from the local engine's own
 * data file, so adding a prototype there without a description in the tables fails here. English
 * is the reference that the other locales are compared with.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Client.Backend.Records;
using Client.Presentation.Localization;
using Client.Presentation.Text;
using Client.Presentation.Tooltips;
using Client.Tests.Smoke;
using Runtime.Core;
using Runtime.Localization;
using Runtime.Text;

namespace Client.Tests.Presentation.Localization;

/// <summary>The packaged string tables: every key the game looks up, in every locale, with the same placeholders.</summary>
public sealed class StringTableDataTests : TextLoopTest
{
    /// <summary>
    /// English must stay first: the tests take Locales[1..] as the translations.
    /// </summary>
    private static readonly string[] Locales = ["en", "ar", "fa"];
    private static readonly string[] Tables = ["UI", "Tooltips", "ZibbetsDescriptions", "Screens"];

    private static string TableFile(string table, string locale)
        => Path.Combine(RepoPaths.Root, "resources", "localization", table, locale + ".json");

    /// <summary>
    /// Reads the file itself, so a missing table or malformed JSON fails the test at this call.
    /// </summary>
    private static Dictionary<string, string> Read(string table, string locale)
        => JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(TableFile(table, locale)))!;

    /// <summary>
    /// Runs lazily: the JSON document stays open while the ids are enumerated and is disposed when
    /// the loop ends.
    /// </summary>
    private static IEnumerable<uint> PrototypeIds()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(RepoPaths.Root, "src", "LocalEngine", "Game", "Data", "zibbets.json")));
        foreach (var p in doc.RootElement.GetProperty("prototypes").EnumerateArray()) yield return p.GetProperty("proto_id").GetUInt32();
    }

    /// <summary>
    /// Collects each {...} and [...] in ordinal order with duplicates kept, so a translation may
    /// move placeholders but not drop, rename or repeat one. For example, "{0} of [x] {0}" gives
    /// "[x]", "{0}", "{0}".
    /// </summary>
    private static List<string> Placeholders(string text)
        => [.. Regex.Matches(text, @"\{[^}]*\}|\[[^\]]*\]").Select(m => m.Value).Order(StringComparer.Ordinal)];

    /// <summary>
    /// Public and static because MemberData reads it; each table becomes its own test case.
    /// </summary>
    public static TheoryData<string> TableNames => [.. Tables];

    [Theory]
    [MemberData(nameof(TableNames))]
    public void Every_locale_has_the_keys_and_placeholders_of_english(string table)
    {
        var en = Read(table, "en");
        foreach (var locale in Locales[1..])
        {
            var other = Read(table, locale);
            // Equal key sets are established first, so other[key] below cannot miss.
            Assert.Equal(en.Keys.Order(), other.Keys.Order());
            foreach (var (key, text) in en)
                Assert.True(Placeholders(text).SequenceEqual(Placeholders(other[key])), $"{table}/{locale}/{key}: \"{other[key]}\"");
        }
    }

    [Fact]
    public void Every_key_the_game_looks_up_is_in_the_tables()
    {
        var ui = Read("UI", "en");
        foreach (var key in new[] { "card_tooltip", "random_or_nothing", "none" }) Assert.Contains(key, ui.Keys);

        var tooltips = Read("Tooltips", "en");
        var names = TooltipsLocalize.CreateDefault(Localization);
        // Tooltip keys come from two places, the default entries built in code and the key rules
        // of the markup file, and both must be in the table.
        foreach (var entry in names.Entries) Assert.Contains(entry.TableEntry, tooltips.Keys);
        foreach (var rule in TooltipReplacementMap.Load(Path.Combine(RepoPaths.Root, "resources", "presentation", "tooltip-markup.json")).KeyRules)
            Assert.Contains(rule.Entry, tooltips.Keys);

        var descriptions = Read("ZibbetsDescriptions", "en");
        // Descriptions are keyed by the prototype id written as a decimal number.
        foreach (var id in PrototypeIds()) Assert.Contains(id.ToString(), descriptions.Keys);
    }

    [Fact]
    public void Every_description_formats_in_every_locale()
    {
        var service = LocalizationService.Load(Path.Combine(RepoPaths.Root, "resources", "localization"));
        var helper = new SceneObject("descriptions").AddComponent<CardsLocalizedDescriptionHelper>(h => h.Localization = service);
        foreach (var locale in Locales)
        {
            Assert.True(service.TrySelectLocale(locale));
            foreach (var id in PrototypeIds())
            {
                var zibbet = new Zibbet { protoId = id, value = 2, appliedEffect = EntropyEffect.Mutation };
                if (id == 46) zibbet.randomAttribute = new RandomAttribute { fieldType = "Suit", fieldValue = 1 };
                string text = helper.GetDescription(zibbet);
                // Neither the bare id, which is the table key, nor a text with a "{" left in it
                // counts as a formatted description.
                Assert.NotEqual(id.ToString(), text);
                Assert.DoesNotContain("{", text);
            }
        }
    }

    [Fact]
    public void Shaped_arabic_and_persian_texts_only_use_codepoints_of_the_font_atlas()
    {
        foreach (var locale in Locales[1..])
            foreach (var table in Tables)
                foreach (var (key, text) in Read(table, locale))
                {
                    // Shaping comes first because it replaces letters with joined forms that have
                    // codepoints of their own; checking the raw text would test the wrong
                    // characters.
                    string shaped = ArabicTextProcessor.ProcessArabicText(text);
                    // Runes, not chars, so that a surrogate pair is checked as one codepoint.
                    foreach (var rune in shaped.EnumerateRunes())
                        Assert.True(FontCodepoints.Contains(rune.Value), $"{table}/{locale}/{key}: U+{rune.Value:X4} is not in the atlas");
                }
    }

    /// <summary>
    /// The words after the number decide both the extent and the colour of a match: "+0.5 Mult" is
    /// red as a whole, while in "+2.5 value" only "+2.5" is matched, in blue.
    /// </summary>
    [Theory]
    [InlineData("+0.5 Mult for each scored card", "+0.5 Mult", FormattingType.Red)]
    [InlineData("x1.5 Mult when the combination holds a pair", "x1.5 Mult", FormattingType.Red)]
    [InlineData("Gain +30 Chips", "+30 Chips", FormattingType.Blue)]
    [InlineData("+2.5 value", "+2.5", FormattingType.Blue)]
    [InlineData("earn $3", "$3", FormattingType.Yellow)]
    public void The_game_markup_colours_multipliers_additions_and_rewards(string text, string word, FormattingType type)
    {
        var map = TooltipReplacementMap.Load(Path.Combine(RepoPaths.Root, "resources", "presentation", "tooltip-markup.json"), Localization);
        map.GetReplacementText(text, out var matches, withReplace: true);
        // Exactly one match is allowed, so "+0.5 Mult" must not also be reported as a separate
        // "+0.5".
        var match = Assert.Single(matches);
        Assert.Equal((word, type), (match.Value, match.Type));
    }
}
