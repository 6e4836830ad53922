using Client.Backend.Config;
using Runtime.Canvas;
using Runtime.Localization;

namespace Client.Session.Boot;

/// <summary>
/// Services of the subsystems above the session core that its own parts use. The app's composition root sets
/// them when the app's code loads (tests may replace them); an unset one fails with its name.
/// </summary>
public static class AppServices
{
    /// <summary>The game's localisation service (the presentation kit's).</summary>
    public static Func<LocalizationService> Localization { get; set; } = static () => throw NotSet(nameof(Localization));

    /// <summary>The app's own version text (the version gate's).</summary>
    public static Func<string> AppVersionText { get; set; } = static () => throw NotSet(nameof(AppVersionText));

    /// <summary>The version gate: true when the backend requires a newer app on this platform.</summary>
    public static Func<AppVersion, bool> IsCurrentPlatformOutdated { get; set; } = static _ => throw NotSet(nameof(IsCurrentPlatformOutdated));

    /// <summary>Gives a newly built button of the session's screens its sounds (the sound subsystem's); by default
    /// nothing.</summary>
    public static Action<UIButton> AddButtonSounds { get; set; } = static _ => { };

    private static InvalidOperationException NotSet(string name) =>
        new($"[AppServices] {name} was not set: the app's composition sets it at start");
}
