using System.Globalization;

namespace Client.Backend.Config;

/// <summary>
/// What the environment says when the app starts: the developer switches, the folders of the developer runs'
/// pictures, the loopback ports the embedded engine named and the desktop's folders. The composition root reads it
/// once; everything else asks <see cref="Current"/> and never the process environment.
/// </summary>
public sealed record LaunchEnvironment
{
    public const string DeveloperVariable = "ZIBBET_DEVELOPER";
    public const string TableShotsVariable = "ZIBBET_TABLE_SHOTS";
    public const string AttackShotsVariable = "ZIBBET_ATTACK_SHOTS";
    public const string AccountShotsVariable = "ZIBBET_ACCOUNT_SHOTS";
    public const string LabShotsVariable = "ZIBBET_LAB_SHOTS";
    public const string MusicFlagsVariable = "ZIBBET_MUSIC_FLAGS";
    public const string VerboseVariable = "ZIBBET_VERBOSE";
    public const string InputLinesVariable = "ZIBBET_INPUT_LINES";
    public const string SignInBrowserVariable = "ZIBBET_SIGNIN_BROWSER";
    public const string ProvidersPortVariable = "ZIBBET_ENGINE_PROVIDERS_PORT";
    public const string RedirectPortVariable = "ZIBBET_SIGNIN_REDIRECT_PORT";
    public const string WorldScenarioVariable = "ZIBBET_WORLD_SCENARIO";
    public const string LoadingWaitVariable = "ZIBBET_LOADING_WAIT";

    /// <summary>The values the app started with; empty until the composition root has read them.</summary>
    public static LaunchEnvironment Current { get; set; } = new();

    /// <summary>Reads every value through <paramref name="variable"/> (the process environment, or a test's table).</summary>
    public static LaunchEnvironment Read(Func<string, string?> variable)
    {
        string? Folder(string name) => variable(name) is { Length: > 0 } folder ? folder : null;
        return new LaunchEnvironment
        {
            Developer = variable(DeveloperVariable) == "1",
            TableShotsFolder = Folder(TableShotsVariable),
            AttackShotsFolder = Folder(AttackShotsVariable),
            AccountShotsFolder = Folder(AccountShotsVariable),
            LabShotsFolder = Folder(LabShotsVariable),
            MusicFlags = variable(MusicFlagsVariable) == "1",
            VerboseClasses = variable(VerboseVariable),
            InputLines = variable(InputLinesVariable) == "1",
            LoopbackBrowser = variable(SignInBrowserVariable) == "loopback",
            ObjectStorePort = ObjectStorePortSetting.Read(variable),
            ProvidersPort = Port(variable(ProvidersPortVariable)),
            RedirectPort = Port(variable(RedirectPortVariable)),
            SearchPath = variable("PATH") ?? "",
            RuntimeFolder = variable("XDG_RUNTIME_DIR"),
            DataHomeFolder = variable("XDG_DATA_HOME"),
            PicturesFolder = variable("XDG_PICTURES_DIR"),
            WorldScenario = Folder(WorldScenarioVariable),
            LoadingWait = variable(LoadingWaitVariable),
        };
    }

    /// <summary>"1": developer mode (the command panel and the developer parts of the game scene).</summary>
    public bool Developer { get; init; }

    /// <summary>The folder of the card table's state pictures; a developer run that plays with the pointer itself.</summary>
    public string? TableShotsFolder { get; init; }

    /// <summary>The folder of the received attacks' effect pictures.</summary>
    public string? AttackShotsFolder { get; init; }

    /// <summary>The folder of the account-link panel's state pictures.</summary>
    public string? AccountShotsFolder { get; init; }

    /// <summary>The folder of the developer labs' pictures.</summary>
    public string? LabShotsFolder { get; init; }

    /// <summary>"1": the music's coordination flags over the game scene.</summary>
    public bool MusicFlags { get; init; }

    /// <summary>Comma-separated class names whose verbose log lines are wanted.</summary>
    public string? VerboseClasses { get; init; }

    /// <summary>"1": a line for every pointer button the input reads (drivers of the window wait for them).</summary>
    public bool InputLines { get; init; }

    /// <summary>"loopback": every sign-in opens our own browser.</summary>
    public bool LoopbackBrowser { get; init; }

    public int? ObjectStorePort { get; init; }
    public int? ProvidersPort { get; init; }
    public int? RedirectPort { get; init; }

    /// <summary>The program search path, for finding the desktop's link opener.</summary>
    public string SearchPath { get; init; } = "";

    /// <summary>$XDG_RUNTIME_DIR: where the instance socket lives.</summary>
    public string? RuntimeFolder { get; init; }

    /// <summary>$XDG_DATA_HOME: where the desktop's application entries live.</summary>
    public string? DataHomeFolder { get; init; }

    /// <summary>$XDG_PICTURES_DIR: where the image chooser opens.</summary>
    public string? PicturesFolder { get; init; }

    /// <summary>The embedded world's scenario a run names (the engine reads it when it starts).</summary>
    public string? WorldScenario { get; init; }

    /// <summary>The loading screen's wait in seconds when a run shortens it (0 to 3); unset: the real wait.</summary>
    public string? LoadingWait { get; init; }

    /// <summary>A loopback port named by a variable's text: 1 to 65535, digits only; anything else names none.</summary>
    public static int? Port(string? text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p is > 0 and <= 65535 ? p : null;
}
