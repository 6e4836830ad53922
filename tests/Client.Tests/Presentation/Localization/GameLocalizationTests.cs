using Client.Presentation.Localization;
using Runtime.Storage;

namespace Client.Tests.Presentation.Localization;

/// <summary>The game's localisation service read ahead on the thread pool while the window opens.</summary>
public sealed class GameLocalizationTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zibbet-localization-").FullName;

    public void Dispose()
    {
        GameLocalization.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData("fa", "fa")]
    [InlineData("ar", "ar")]
    [InlineData("xx", "en")] // a locale no longer offered leaves the fallback
    public void A_service_read_ahead_is_the_one_handed_out_in_the_locale_the_player_chose_last(string saved, string shown)
    {
        GameLocalization.Reset();
        var preferences = new KeyValueStore(Path.Combine(_folder, "preferences.json"));
        preferences.SetString(LocalizationController.KEY_LOCALE, saved);
        GameLocalization.Use(null, preferences);

        GameLocalization.Prepare();
        var service = GameLocalization.Service;

        Assert.Equal(shown, service.SelectedLocale.Identifier);
        Assert.Same(service, GameLocalization.Service);
        Assert.True(service.TryGetString(Client.Session.Shared.ScreenTexts.Table, "Loading…", out _, service.FindLocale("en")));
        // Once the service exists, reading ahead again changes nothing.
        GameLocalization.Prepare();
        Assert.Same(service, GameLocalization.Service);
    }
}
