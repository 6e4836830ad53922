using Client.Backend.Records;
using Client.Presentation.Localization;
using Client.Session.Game;
using Runtime.Core;
using Runtime.Localization;
using Runtime.RichText;

namespace Client.Accounts.Nickname;

/// <summary>
/// Names the game the menu's continue button goes on with: the current game's team, else its user name; nothing
/// while there is no current game. Refreshed when it starts, whenever it is enabled (the menu opening again) and
/// on every locale change. Main thread.
/// </summary>
internal sealed class ContinueNameSetter : Component
{
    public RichTextLabel? _continueTextField;

    protected override void OnEnable() => Refresh();

    protected override void Start()
    {
        Refresh();
        var localization = GameLocalization.Service;
        Subscribe<Action<Locale>>(UpdateLocalizedTexts, h => localization.LocaleChanged += h, h => localization.LocaleChanged -= h);
    }

    public void UpdateLocalizedTexts(Locale locale) => Refresh();

    /// <summary>The name the label shows for <paramref name="game"/>.</summary>
    public static string NameOf(GameData? game) =>
        game is null ? "" : !string.IsNullOrEmpty(game.team) ? game.team : game.username ?? "";

    private void Refresh()
    {
        if (_continueTextField is { } label) label.Text = NameOf(GameSessionInfo.Instance?.CurrentGameData);
    }
}
