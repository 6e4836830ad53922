/*
 * Checks text lookup, formatting and locale switching against a small set of JSON tables written
 * to a temporary folder. The constructor writes a locale list and one UI table each for English,
 * Persian and Arabic, with keys left out on purpose so that fallback can be seen. Tests write
 * further tables before they call Service, which loads the folder afresh and selects a locale.
 * Localized strings and assets are built on such a service and must follow its selection until
 * they are disposed. Dispose deletes the folder.
 */
using Runtime.Localization;

namespace Runtime.Tests.Localization;

public sealed class LocalizationServiceTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test, so each gets its own folder and can
    /// add tables without disturbing the others.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"loc-{Guid.NewGuid():N}");

    public LocalizationServiceTests()
    {
        Write("locales.json", """
            [ { "code": "en", "name": "English" },
              { "code": "ar", "name": "العربية", "rightToLeft": true },
              { "code": "fa", "name": "فارسی", "rightToLeft": true },
              { "code": "fa-IR", "name": "فارسی (ایران)", "rightToLeft": true } ]
            """);
        // The entry "46" is keyed by a number in decimal text, which is how the id reference test
        // finds it.
        Write("UI/en.json", """{ "play": "Play", "quit": "Quit", "only_en": "English only", "score": "{name} scored {points} points", "46": "Random" }""");
        Write("UI/fa.json", """{ "play": "بازی", "score": "{name} {points} امتیاز گرفت" }""");
        Write("UI/ar.json", """{ "play": "العب", "quit": "خروج" }""");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private void Write(string relative, string text)
    {
        string path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Asserts that the selection worked, so a misspelt locale fails here instead of letting a test
    /// pass on fallback text.
    /// </summary>
    private LocalizationService Service(string select = "en")
    {
        var service = LocalizationService.Load(_root);
        Assert.True(service.TrySelectLocale(select));
        return service;
    }

    [Fact]
    public void Locales_come_from_the_locale_list_and_english_is_selected_first()
    {
        var service = LocalizationService.Load(_root);
        Assert.Equal(["en", "ar", "fa", "fa-IR"], service.AvailableLocales.Select(l => l.Code));
        Assert.Equal("en", service.SelectedLocale.Code);
        // The code is stored as "ar", so finding it as "AR" shows that the search ignores case.
        Assert.True(service.FindLocale("AR")!.IsRightToLeft);
        Assert.False(service.FindLocale("en")!.IsRightToLeft);
    }

    /// <summary>
    /// The locale fa-IR has no UI table of its own: "play" comes from its parent fa, while
    /// "only_en", missing there too, comes from English. A key that no table holds is returned as
    /// the text.
    /// </summary>
    [Theory]
    [InlineData("fa", "play", "بازی")]        // own table
    [InlineData("fa", "quit", "Quit")]        // falls back to English
    [InlineData("ar", "quit", "خروج")]
    [InlineData("fa-IR", "play", "بازی")]     // parent locale first
    [InlineData("fa-IR", "only_en", "English only")]
    [InlineData("ar", "missing_key", "missing_key")] // then the key itself
    public void Lookups_fall_back_from_locale_to_english_to_the_key(string locale, string key, string expected)
        => Assert.Equal(expected, Service(locale).GetString("UI", key));

    [Fact]
    public void A_table_missing_for_a_locale_falls_back_whole()
    {
        // Only an English file exists for this table, so the Arabic lookup meets a missing table
        // and not just a missing key.
        Write("Other/en.json", """{ "k": "english" }""");
        Assert.Equal("english", Service("ar").GetString("Other", "k"));
    }

    [Fact]
    public async Task Asynchronous_lookup_gives_the_same_text()
    {
        var service = Service("fa");
        Assert.Equal("بازی", await service.GetStringAsync("UI", "play"));
        Assert.Equal("Quit", await service.GetStringAsync("UI", "quit"));
    }

    [Fact]
    public void Id_references_find_entries_stored_under_the_decimal_id()
    {
        var service = Service();
        Assert.Equal("Random", service.GetString("UI", TableEntryReference.FromId(46)));
        // The empty reference counts as not found, and GetString then gives an empty string, not a
        // key as it does for an unknown name.
        Assert.False(service.TryGetString("UI", TableEntryReference.Empty, out _));
        Assert.Equal("", service.GetString("UI", TableEntryReference.Empty));
    }

    [Fact]
    public void Named_arguments_are_formatted_into_the_text()
    {
        var args = new Dictionary<string, object?> { ["name"] = "Ava", ["points"] = 120 };
        Assert.Equal("Ava scored 120 points", Service("en").GetString("UI", "score", args));
        // The same arguments fill a text with another word order, because placeholders are matched
        // by name and not by position.
        Assert.Equal("Ava 120 امتیاز گرفت", Service("fa").GetString("UI", "score", args));
    }

    [Fact]
    public void Numbers_are_formatted_in_the_locale_culture()
    {
        var service = Service();
        Assert.Equal("1,234.5", service.Format("{n:N1}", new Dictionary<string, object?> { ["n"] = 1234.5 }));
        // The locale passed in wins over the selected English one and need not be in the locale
        // list: 1234.5 becomes "1.234,5" with the German separators.
        Assert.Equal("1.234,5", service.Format("{n:N1}", new Dictionary<string, object?> { ["n"] = 1234.5 }, new Locale("de", "Deutsch")));
    }

    [Fact]
    public void One_argument_fills_the_index_placeholder_or_its_members_by_name()
    {
        var service = Service();
        Assert.Equal("1,234.5 coins", service.FormatWith("{0:N1} coins", 1234.5));
        Assert.Equal("1.234,5 coins", service.FormatWith("{0:N1} coins", 1234.5, new Locale("de", "Deutsch")));
        Assert.Equal("Ava scored 3", service.FormatWith("{name} scored {points}", new Dictionary<string, object?> { ["name"] = "Ava", ["points"] = 3 }));
        // A null argument leaves the placeholder standing as text, whereas a name that the
        // argument cannot supply, as on the next line, throws.
        Assert.Equal("{0} stays", service.FormatWith("{0} stays", null));
        Assert.Throws<FormatException>(() => service.FormatWith("{missing}", 5));
    }

    [Fact]
    public void A_localized_string_formats_its_text_with_one_more_argument()
    {
        // The stored value for name is itself "{0}", so the text first becomes "{0} scored 7
        // points" and the extra argument then fills the gap with "Eve". A text without
        // placeholders, like "Play" below, ignores the argument.
        using var text = new LocalizedString(Service(), "UI", "score", new Dictionary<string, object?> { ["name"] = "{0}", ["points"] = 7 });
        Assert.Equal("Eve scored 7 points", text.GetLocalizedString("Eve"));
        using var plain = new LocalizedString(Service(), "UI", "play");
        Assert.Equal("Play", plain.GetLocalizedString(1));
    }

    /// <summary>
    /// The text needs both name and points; leaving out points must throw rather than show a raw
    /// placeholder to the player.
    /// </summary>
    [Fact]
    public void A_missing_argument_is_a_format_error()
        => Assert.Throws<FormatException>(() => Service().GetString("UI", "score", new Dictionary<string, object?> { ["name"] = "Ava" }));

    [Fact]
    public void Locale_changed_fires_once_per_real_change()
    {
        var service = Service();
        var seen = new List<string>();
        service.LocaleChanged += l => seen.Add(l.Code);
        service.SelectedLocale = service.FindLocale("ar")!;
        service.SelectedLocale = service.FindLocale("ar")!; // same: nothing
        Assert.True(service.TrySelectLocale("fa"));
        Assert.False(service.TrySelectLocale("de"));        // unknown: selection stays
        Assert.Equal(["ar", "fa"], seen);
        Assert.Equal("fa", service.SelectedLocale.Code);
        // Assigning an unlisted locale throws, while TrySelectLocale answers false for the same
        // code and keeps the selection.
        Assert.Throws<ArgumentException>(() => service.SelectedLocale = new Locale("de", "Deutsch"));
    }

    [Fact]
    public void Localized_string_follows_the_locale_and_its_arguments()
    {
        var service = Service();
        using var label = new LocalizedString(service, "UI", "score", new Dictionary<string, object?> { ["name"] = "Ava", ["points"] = 1 });
        var values = new List<string>();
        label.ValueChanged += values.Add;
        Assert.Equal("Ava scored 1 points", label.Value);

        service.TrySelectLocale("fa");
        // Changing an argument raises ValueChanged by itself, with no change of locale.
        label.SetArgument("points", 2);
        service.TrySelectLocale("ar"); // no Arabic entry: English text
        // Three changes give three texts: the switch to Persian, the new points value, and the
        // switch to Arabic, which falls back to English. The first text, "Ava scored 1 points",
        // was never a change and so is not listed.
        Assert.Equal(["Ava 1 امتیاز گرفت", "Ava 2 امتیاز گرفت", "Ava scored 2 points"], values);
    }

    [Fact]
    public void Disposed_localized_string_stops_following()
    {
        var service = Service();
        var label = new LocalizedString(service, "UI", "play");
        int changes = 0;
        label.ValueChanged += _ => changes++;
        label.Dispose();
        service.TrySelectLocale("fa");
        Assert.Equal(0, changes);
        // The label keeps the English text it had when disposed, although the service is now on
        // Persian, where "play" has its own entry.
        Assert.Equal("Play", label.Value);
    }

    [Fact]
    public void Empty_localized_string_has_the_empty_value()
    {
        using var label = new LocalizedString(Service(), "UI", TableEntryReference.Empty);
        Assert.True(label.IsEmpty);
        Assert.Equal("", label.Value);
    }

    [Fact]
    public void Localized_asset_switches_with_the_locale_loading_each_path_once()
    {
        var service = Service();
        var table = new LocalizedAssetTable("Fonts", new Dictionary<string, IReadOnlyDictionary<string, string>>
        {
            ["Body"] = new Dictionary<string, string> { ["en"] = "fonts/latin.ttf", ["ar"] = "fonts/arabic.ttf", ["fa"] = "fonts/arabic.ttf" },
        });
        var loads = new List<string>();
        // The loader records each path it is asked for, so the test can tell a real load from a
        // reused asset.
        using var font = new LocalizedAsset<string>(service, table, "Body", path => { loads.Add(path); return "font:" + path; });
        var changes = new List<string?>();
        font.ValueChanged += changes.Add;

        service.TrySelectLocale("ar");
        service.TrySelectLocale("fa"); // same asset: no change
        service.TrySelectLocale("en");
        // Arabic and Persian share one path, so moving between them raises nothing. Returning to
        // English raises a change but reuses the font loaded at first, which is why only two loads
        // are recorded.
        Assert.Equal(["font:fonts/arabic.ttf", "font:fonts/latin.ttf"], changes);
        Assert.Equal(["fonts/latin.ttf", "fonts/arabic.ttf"], loads);
    }

    [Fact]
    public void Broken_table_file_is_logged_and_falls_back()
    {
        // This file does not parse, so the Persian table counts as absent and the key is taken
        // from English without an exception.
        Write("Broken/fa.json", "{ not json");
        Write("Broken/en.json", """{ "k": "fine" }""");
        Assert.Equal("fine", Service("fa").GetString("Broken", "k"));
    }

    /// <summary>
    /// A name that climbs out of the root yields null, not an exception.
    /// </summary>
    [Fact]
    public void Table_names_cannot_reach_outside_the_folder()
        => Assert.Null(Service().GetTable("../UI", "en"));

    [Fact]
    public void The_shipped_locale_list_has_english_arabic_and_persian()
    {
        // Climbs from the test output folder until a parent holds the shipped locale list. Above
        // the file system root GetDirectoryName gives null, which ends the loop and fails the
        // assertion below.
        string dir = AppContext.BaseDirectory;
        while (dir is not null && !File.Exists(Path.Combine(dir, "resources", "localization", "locales.json"))) dir = Path.GetDirectoryName(dir)!;
        Assert.NotNull(dir);
        var service = LocalizationService.Load(Path.Combine(dir, "resources", "localization"));
        Assert.Equal(["en", "ar", "fa"], service.AvailableLocales.Select(l => l.Code));
        Assert.Equal([false, true, true], service.AvailableLocales.Select(l => l.IsRightToLeft));
    }
}
