/*
 * Builds the settings panel in code and wires its widgets to the components that give them
 * behaviour. Build walks down one card with a running top position y, creating each section's
 * rows, and only then adds SettingsManager, SettingsUI and AccountSettingsUI, which receive the
 * finished widgets through their fields. The log-out question and the social panel are built on
 * the way, since the wiring needs them. Apart from closing the panel and opening account linking,
 * no click is handled here; the rest is left to those components.
 */
using Client.Accounts.Settings;
using Client.Accounts.Widgets;
using Client.Session.Scenes;
using Client.Sound.Buttons;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Text;

namespace Client.Accounts.Scenes;

/// <summary>The settings panel over a screen: sound, volumes, graphics and window, language, and the account section.</summary>
internal static class SettingsPanelBuilder
{
    /// <summary>
    /// Inner is the card's Width less a Pad on both sides: 377 - 2 * 16 = 345. The three must be
    /// changed together.
    /// </summary>
    private const float Width = 377, Inner = 345, Pad = 16;

    /// <summary>
    /// The order here is the order of the chips from left to right, and LanguageRow sizes its chips
    /// for exactly three entries.
    /// </summary>
    public static readonly IReadOnlyList<LanguageInfo> Languages =
    [
        new("English", "en", false),
        new("Arabic", "ar", true),
        new("Persian", "fa", true),
    ];

    /// <summary>Builds the panel (shown) under <paramref name="canvas"/>; its close button hides it.</summary>
    public static SceneObject Build(SceneObject canvas, SceneReference logoutRedirect)
    {
        var root = new SceneObject("SettingsPanel", canvas);
        root.AddComponent<RectTransform>(r => r.Stretch());
        AccountsUi.Fill(root, "#05070CE6");
        var card = AccountsUi.CentredOnWidth(AccountsUi.Box(root, "Card", 14, 24, Width, 560));
        AccountsUi.Fill(card, AccountsUi.Card, 18);
        AccountsUi.Label(card, "Title", "Settings", Pad, 12, 200, 32, 22, "#F5E6B8", bold: true);
        var close = AccountsUi.Button(card, "Close", "Done", Width - Pad - 76, 14, 76, 30, "#2A3348", AccountsUi.Text, 14);
        close.OnClick += () => root.SetActive(false);

        // The top of the next row inside the card. Each row is placed at y and then y grows by the
        // row's pitch, so a row inserted here moves all that follow, while the card's height of
        // 560 stays fixed.
        var y = 54f;
        Section(card, "SOUND", ref y);
        // Two toggles share the row: each is 345 / 2 - 10 = 162.5 wide, the second starts at 198.5
        // and ends at 361, the right edge of the inner width, with 20 between them.
        var music = AccountsUi.Toggle(card, "MusicToggle", "Music", Pad, y, Inner / 2 - 10);
        var effects = AccountsUi.Toggle(card, "EffectsToggle", "Sound effects", Pad + Inner / 2 + 10, y, Inner / 2 - 10);
        y += 38;
        var master = AccountsUi.Slider(card, "MasterVolume", "Master volume", Pad, y, Inner, 100);
        y += 36;
        var musicVolume = AccountsUi.Slider(card, "MusicVolume", "Music volume", Pad, y, Inner, 100);
        y += 36;
        var sfxVolume = AccountsUi.Slider(card, "SfxVolume", "Effects volume", Pad, y, Inner, 100);
        y += 42;

        Section(card, "GRAPHICS AND WINDOW", ref y);
        string[] onOff = ["On", "Off"];
        var shadows = AccountsUi.Switcher(card, "Shadows", "Shadows", Pad, y, Inner, onOff, 0);
        y += 36;
        var vfx = AccountsUi.Switcher(card, "Effects", "Particle effects", Pad, y, Inner, onOff, 0);
        y += 36;
        // Passes 1 where the two switchers above pass 0; in onOff, index 1 is "Off".
        var onTop = AccountsUi.Switcher(card, "AlwaysOnTop", "Always on top", Pad, y, Inner, onOff, 1);
        y += 42;

        Section(card, "LANGUAGE", ref y);
        var languageRow = AccountsUi.Box(card, "Languages", Pad, y, Inner, 34);
        var language = languageRow.AddComponent<LanguageUI>(l =>
        {
            l._parent = languageRow;
            l._languageInfos = [.. Languages];
            // The template callback gets only a parent, so this captured counter tells each new
            // row its place: 0, 1, 2. It is not reset, so a further call would go on with 3,
            // beyond the right end of the row.
            var next = 0;
            l._languageTemplateUI = parent => LanguageRow(parent, next++);
        });
        y += 44;

        Section(card, "ACCOUNT", ref y);
        var usernameHolder = AccountsUi.Box(card, "UsernameRow", Pad, y, Inner, 26);
        // Short of the name's column: a right-to-left caption aligns to its right end and would run into the name.
        AccountsUi.Label(usernameHolder, "Caption", "Signed in as", 0, 0, 102, 26, 13, AccountsUi.Muted);
        var username = AccountsUi.Label(usernameHolder, "Username", "", 110, 0, Inner - 110, 26, 15, AccountsUi.Text, bold: true);
        y += 28;
        var connect = AccountsUi.Box(card, "ConnectSocial", Pad, y, Inner, 30);
        AccountsUi.Label(connect, "Text", "Guest account on this device. Link one to keep your game everywhere.",
            0, 0, Inner - 128, 30, 11, AccountsUi.Muted);
        var link = AccountsUi.Button(connect, "LinkAccount", "Link account", Inner - 120, 0, 120, 30, AccountsUi.Gold, "#1B1F2B", 13);
        // Lies at the same y as the "ConnectSocial" row, and y moves on only once for the two.
        // They would overlap if both were shown; AccountSettingsUI receives both.
        var change = AccountsUi.Box(card, "ChangeAccount", Pad, y, Inner, 30);
        AccountsUi.Label(change, "Text", "Signed in with a linked account.", 0, 0, Inner, 30, 11, AccountsUi.Muted);
        y += 34;
        var buttons = AccountsUi.Box(card, "AccountButtons", Pad, y, Inner, 36);
        var logout = AccountsUi.Button(buttons, "Logout", "Log out", 0, 0, Inner / 2 - 6, 36, "#2A3348", AccountsUi.Text);
        var delete = AccountsUi.Button(buttons, "DeleteGame", "Delete game & log out", Inner / 2 + 6, 0, Inner / 2 - 6, 36, "#5A2430", "#FFD2D4", 13);
        // Placed 38 below the top of the buttons, which are 36 high, without moving y. It starts
        // hidden and goes to SettingsUI as its loading mark.
        var loading = AccountsUi.Label(card, "Deleting", "Deleting…", Pad, y + 38, Inner, 20, 12, AccountsUi.Muted, align: TextAnchor.MiddleCenter).SceneObject;
        loading.SetActive(false);

        // A child of the panel's root, made after the card, so its shade covers the card and it
        // disappears together with the panel.
        var confirm = GuestLogoutQuestion.Build(root);
        // Built under the canvas, not under root: its steps hide the settings object they are
        // given, and as a child of root the social panel would vanish with it.
        var social = SocialPanelBuilder.Build(canvas, root);
        link.OnClick += () =>
        {
            social.SetActive(true);
            Log.Info("[SettingsPanel] Account linking opened");
        };
        // The three sliders go both to this component, paired with their setting types, and to
        // SettingsUI below. Replacing a slider means changing both places.
        card.AddComponent<SettingsManager>(m =>
        {
            m._switchers = [new(shadows, SettingsType.Shadows), new(vfx, SettingsType.Effects), new(onTop, SettingsType.AlwaysOnTop)];
            m._sliders = [new(master, SettingsType.MasterVolume), new(musicVolume, SettingsType.Music), new(sfxVolume, SettingsType.SoundsEffects)];
            m._languageUI = language;
        });
        card.AddComponent<SettingsUI>(s =>
        {
            s._musicToggle = music;
            s._effectsToggle = effects;
            s.logoutRedirectScene = logoutRedirect;
            s._loggoutButton = logout;
            s._deleteAccountButton = delete;
            s._deleteAccountLoading = loading;
            s._masterVolumeSlider = master;
            s._musicVolumeSlider = musicVolume;
            s._sfxVolumeSlider = sfxVolume;
            s.GuestLogoutConfirm = confirm;
        });
        card.AddComponent<AccountSettingsUI>(a =>
        {
            a._connectSocialSection = connect;
            a._changeAccountButton = change;
            a._accountButtonsHolder = buttons;
            a._usernameHolder = usernameHolder;
            a._username = username;
        });
        return root;
    }

    /// <summary>
    /// Writes a section heading at y and moves y 20 down, past its height of 18, so the caller's
    /// next row starts below it. The title serves as the object's name too.
    /// </summary>
    private static void Section(SceneObject card, string title, ref float y)
    {
        AccountsUi.Label(card, title, title, Pad, y, Inner, 18, 11, AccountsUi.Muted, bold: true);
        y += 20;
    }

    private static LanguageTemplateUI LanguageRow(SceneObject parent, int index)
    {
        // Three chips and two gaps of 8 fill the row: (345 - 16) / 3 is about 109.7, so the chips
        // start at 0, 117.7 and 235.3. A fourth language needs another divisor and another gap
        // total.
        const float chip = (Inner - 16) / 3;
        var row = AccountsUi.Box(parent, "Language" + index, index * (chip + 8), 0, chip, 34);
        AccountsUi.Fill(row, AccountsUi.Track, 12);
        // Covers the whole chip and holds the dot, so switching this one object shows or hides the
        // highlight and the dot together. The name is made after it and is not its child, so it
        // stays visible either way.
        var check = AccountsUi.Box(row, "Check", 0, 0, chip, 34);
        AccountsUi.Fill(check, "#3A3220", 12);
        var dot = AccountsUi.Box(check, "Dot", 10, 13, 8, 8);
        AccountsUi.Fill(dot, AccountsUi.Gold, 4);
        var name = AccountsUi.Label(row, "Name", "", 24, 0, chip - 34, 34, 14, AccountsUi.Text, bold: true);
        var button = row.AddComponent<UIButton>();
        row.AddComponent<ButtonSounds>();
        return row.AddComponent<LanguageTemplateUI>(t =>
        {
            t._languageName = name;
            t._checkMark = check;
            t._selectButton = button;
        });
    }
}
