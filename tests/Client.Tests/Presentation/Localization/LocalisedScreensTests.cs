using Client.Accounts.Menu;
using Client.Accounts.Scenes;
using Client.BlockStack.Receipt;
using Client.CardTable.Cards;
using Client.CardTable.Hand;
using Client.Content.Coins;
using Client.Content.Feed;
using Client.Content.Reports;
using Client.Content.Teams;
using Client.GamePanels.Menu;
using Client.Presentation.Localization;
using Client.Presentation.Widgets;
using Client.Session.Options;
using Client.Session.Scenes;
using Client.Tests.Content;
using Client.Tests.Scenes;
using Runtime.Canvas;
using Runtime.UIDocuments;

namespace Client.Tests.Presentation.Localization;

/// <summary>
/// A player who chose Arabic or Persian walks every screen, as clicks, headless: home, the settings with the account
/// linking, the team choice and its two questions, the in-game menu, the dealt table with a card's tooltip, the run
/// information, the deck, the shop with a zibbet's tooltip, a played hand's receipt, the menu during the game, the guest's log-out question
/// and the register screen. No screen may show an English word that is not a brand
/// or a player's name, nor Arabic letters left unshaped.
/// </summary>
public sealed class LocalisedScreensTests
{
    /// <summary>Labels that show what players named themselves.</summary>
    private static readonly HashSet<string> NameLabels = ["UsernameText", "Username", "Nickname"];

    /// <summary>What creators wrote on their zibcoins and zibbets: shown as they wrote it, in any language.</summary>
    private static readonly string[] AuthoredPlaces = ["Zibcoins/Token", "ZibbetFeed/Title", "ZibbetFeed/Description"];

    [Theory]
    [InlineData("ar")]
    [InlineData("fa")]
    public void Every_screen_speaks_the_chosen_language(string locale)
    {
        using var app = new SceneFixture();
        using var restore = new LocaleRestore();
        Preferences.Store.SetString("SelectedLocale", locale);
        var walk = new Walk();
        void Look(string screen) => walk.Look(screen);
        // A click on the button of that name, the frames its screen takes to settle, and a look at it.
        void Open(string button, int frames, string screen)
        {
            app.Click(app.UntilFound<UIButton>(60, b => b.SceneObject.Name == button));
            app.Step(frames);
            Look(screen);
        }

        app.Until(() => app.SceneName == AppScenes.Home, 900, "the home scene");
        app.Step(30);
        Look("home");
        Open("Settings", 20, "settings");
        Open("LinkAccount", 20, "account linking");
        app.Click(app.UntilFound<UIButton>(60, b => b.SceneObject.Name == "Close" && b.SceneObject.Parent?.Parent?.Name != "SettingsPanel"));
        app.Step(10);
        app.Click(app.UntilFound<UIButton>(60, b => b.SceneObject.Name == "Close"));
        app.Step(10);

        app.Click(app.UntilFound<UIButton>(120, b => b.SceneObject.Name == "Play"));
        var teams = app.UntilFound<SelectTeamController>(300);
        app.Step(70);
        Look("team choice");
        app.Click(teams.BackButton!);
        app.Step(30);
        Look("team question");
        app.Click(teams.PickModal!.Q<CustomButton>("ButtonConfirm")!.innerButton);
        app.Step(30);
        Look("team confirmation");
        app.Click(teams.ConfirmModal!.Q<CustomButton>("ButtonConfirm")!.innerButton);

        var menu = app.UntilFound<MenuUI>(600);
        app.Until(() => menu._continueButton!.SceneObject.ActiveInHierarchy, 600, "the menu's continue button");
        app.Step(30);
        Look("in-game menu");
        app.Click(menu._continueButton!);
        var hand = app.UntilFound<PlayingHandController>(600);
        app.Until(() => hand.HandCards.Count == 8, 1800, "a dealt hand");
        app.Step(60);
        Look("table");
        app.Hover(hand.HandCards[0], 40);
        Look("card tooltip");

        foreach (var (opener, panel) in new[] { ("Info Button", "Run Information"), ("Deck Button", "Deck Overview"), ("Shop Button", "Shop Panel") })
        {
            app.Click(app.UntilFound<UIButton>(60, b => b.SceneObject.Name == opener));
            app.Step(60);
            Look(panel);
            if (panel == "Shop Panel")
            {
                // A zibbet of the shop, selected: its tooltip with the name, variant, rarity and description lines.
                app.Click(app.UntilFound<ZibbetCard>(60, z => z.SceneObject.Parent?.Name == "Shop Panel"));
                app.Step(40);
                Look("shop zibbet tooltip");
            }
            app.Click(app.UntilFound<UIButton>(60, b => b.SceneObject.Name == "Close Button" && b.SceneObject.Parent!.Name == panel));
            app.Step(60);
        }

        foreach (var card in hand.HandCards.Take(5).ToList()) app.Click(card);
        app.Step(20);
        Look("five selected");
        app.Click(app.UntilFound<UIButton>(60, b => b.SceneObject.Name == "Play Button"));
        app.UntilFound<FinalTextUI>(3600, r => r.SceneObject.ActiveInHierarchy);
        app.Step(240);
        Look("receipt");

        Open("Menu Button", 60, "menu during the game");
        Open("Log Out Button", 30, "guest log-out question");
        app.Click(app.UntilFound<UIButton>(60, b => b.SceneObject.Name == "Confirm" && b.SceneObject.Parent?.Name == "Box"));
        app.Until(() => app.SceneName == AppScenes.Register, 900, "the register scene");
        app.Step(60);
        Look("register");

        walk.AssertNone(locale);
    }

    [Theory]
    [InlineData("ar")]
    [InlineData("fa")]
    public void The_zibbets_grid_its_feed_and_the_report_speak_the_chosen_language(string locale)
    {
        using var app = new SceneFixture();
        using var restore = new LocaleRestore();
        Preferences.Store.SetString("SelectedLocale", locale);
        var walk = new Walk();
        app.Until(() => app.SceneName == AppScenes.Home, 900, "the home scene");
        var menu = app.UntilFound<AppMenuController>(120);
        app.Step(30);
        app.Click(menu.ui!.RootVisualElement.Q("zibbets")!);
        app.Until(() => app.SceneName == AppMenuBar.Zibbets, 300, "the Zibbets scene");
        var grid = app.UntilFound<ZibcoinFeedController>(60);
        app.Until(() => grid.Feed!.ChildCount > 0, 300, "the grid's rows");
        app.Step(10);
        walk.Look("zibbets grid");

        var feed = app.UntilFound<ZibbetFeedController>(10);
        app.Click(grid.Feed!.Children.First().Children.First());
        app.Until(() => feed.zibbets.Count > 0, 120, "the feed's slides");
        app.Until(() => feed.Root!.PickingMode == PickingMode.Position, 300, "the feed taking the pointer");
        app.Step(10);
        walk.Look("zibbet feed");

        var report = app.UntilFound<ReportController>(10);
        app.Click(feed.zibbets[0].ReportButton!);
        app.Step(40);
        walk.Look("report reasons");
        app.Click(report.ModalElement!.Q<CustomButton>("Dislike")!.innerButton);
        app.Until(() => report.Screen == "submit", 60, "the submit screen");
        app.Step(30);
        walk.Look("report question");
        app.Click(report.SubmitButton!.innerButton);
        app.Until(() => report.Screen == "dismiss", 120, "the dismiss screen");
        app.Step(30);
        walk.Look("report thanks");

        walk.AssertNone(locale);
    }

    /// <summary>What a walk saw that is English or unshaped, screen by screen.</summary>
    private sealed class Walk
    {
        private readonly List<string> _english = [];
        // The language list names every language in its own words.
        private readonly HashSet<string> _names =
            new(GameLocalization.Service.AvailableLocales.SelectMany(l => VisibleTexts.Words(l.Name)), StringComparer.Ordinal);

        public void Look(string screen)
        {
            var shown = VisibleTexts.Collect();
            foreach (var s in shown.Where(s => NameLabels.Contains(s.Where[(s.Where.LastIndexOf('/') + 1)..])))
                _names.UnionWith(VisibleTexts.Words(s.Text));
            _english.AddRange(VisibleTexts.English(shown.Where(s => !AuthoredPlaces.Contains(s.Where)), _names).Select(s => $"{screen}: {s.Where} shows \"{s.Text}\""));
            _english.AddRange(VisibleTexts.Unshaped(shown).Select(s => $"{screen}: {s.Where} shows unshaped \"{s.Text}\""));
        }

        public void AssertNone(string locale) =>
            Assert.True(_english.Count == 0, $"English or unshaped text on the {locale} screens:\n" + string.Join('\n', _english.Distinct()));
    }

    /// <summary>The locale is the process's: later tests find English selected again.</summary>
    private sealed class LocaleRestore : IDisposable
    {
        public void Dispose() => GameLocalization.Service.TrySelectLocale("en");
    }
}
