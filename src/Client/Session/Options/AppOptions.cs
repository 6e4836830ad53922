using System.Globalization;
using Client.Session.DeepLinks;

namespace Client.Session.Options;

/// <summary>
/// Command-line options of the game. Unknown options are an error (a typo must not silently start a
/// different run).
/// </summary>
public sealed record AppOptions
{
    public bool Headless { get; init; }
    /// <summary>Quit after this many frames; 0 = run until the window closes.</summary>
    public int Frames { get; init; }
    /// <summary>Saved from the last frame when the run ends.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Screenshots at given frame numbers (1-based).</summary>
    public IReadOnlyList<(int Frame, string Path)> ScreenshotsAt { get; init; } = [];
    public string? DataDirectory { get; init; }
    /// <summary>A developer scene to open instead of the normal flow.</summary>
    public string? SceneName { get; init; }
    /// <summary>A fixed frame step (headless runs are deterministic).</summary>
    public bool FixedStep { get; init; }
    /// <summary>Classes whose verbose log lines are written ("SceneLoader"); "*" turns on every class.</summary>
    public IReadOnlyList<string> VerboseClasses { get; init; } = [];
    /// <summary>The table plays by itself (the developer's autoplayer).</summary>
    public bool Autoplay { get; init; }
    /// <summary>With autoplay: discard and shop in this block (1-based), then hold.</summary>
    public int HoldAtBlock { get; init; }
    /// <summary>With autoplay: seconds each block waits for an attack or a defence to arrive before it is played.</summary>
    public int AwaitAttackSeconds { get; init; }
    /// <summary>A new game starts with this balance and these owned zibbets (needs the engine's developer mode).</summary>
    public GameSeed? SeedGame { get; init; }
    /// <summary>Developer mode: the developer objects, commands and harnesses of the scenes are on, the game scene takes the
    /// developer keys (see <see cref="Help"/>; also ZIBBET_DEVELOPER=1).</summary>
    public bool Developer { get; init; }
    /// <summary>A link of the app's scheme the app was started with.</summary>
    public string? DeepLink { get; init; }

    /// <summary>Links after the first on the command line: one run opens one link.</summary>
    public IReadOnlyList<string> IgnoredLinks { get; init; } = [];

    /// <summary>Developer commands invoked in order, each as soon as it is offered.</summary>
    public IReadOnlyList<string> DevCommands { get; init; } = [];
    /// <summary>The window has no system frame: the game's own title bar and resize zones frame it.</summary>
    public bool Frameless { get; init; }
    /// <summary>The game scene's music is the procedural music engine's older players (<c>--music engine</c>) instead of the default players.</summary>
    public bool EngineMusic { get; init; }
    /// <summary>Print <see cref="Help"/> and exit instead of running.</summary>
    public bool ShowHelp { get; init; }

    public const string Usage =
        "Options: --headless  --frames N  --screenshot PATH  --screenshot-at FRAME:PATH (repeatable)  " +
        "--data-dir DIR  --scene NAME  --fixed-step  --verbose CLASS[,CLASS…] (repeatable; * = all)  " +
        "--autoplay  --hold-at-block N  --await-attack SECONDS  --seed-game BALANCE:ID,...  --developer  --dev-command NAME (repeatable)  --frameless  --music engine  --help  [tesmora.zibbetgame://LINK]";

    /// <summary>What <c>--help</c> prints: every option with its meaning.</summary>
    public const string Help = """
        Usage: ZibbetGame [OPTION]... [tesmora.zibbetgame://LINK]
          --headless                   the same frame loop and scenes without a window (a fixed 1/60 s step per frame)
          --frames N                   quit after N frames
          --screenshot PATH            save the last frame to PATH
          --screenshot-at FRAME:PATH   save frame FRAME (from 1) to PATH; repeatable
          --data-dir DIR               persistent data folder (default $XDG_DATA_HOME/zibbetgame)
          --scene NAME                 open a developer scene: TablePreview, widget-gallery, text-lab, pointer-lab, panels-lab, dev-tools, rtl-sample, media-tests
          --fixed-step                 a fixed 1/60 s frame step in a window too (deterministic runs)
          --verbose CLASS[,CLASS...]   write the verbose log lines of these classes; * for all; repeatable
          --autoplay                   the stand-ins play by themselves
          --hold-at-block N            with --autoplay: discard and shop in block N, then hold
          --await-attack SECONDS       with --autoplay: each block waits up to SECONDS for an attack or a defence, then plays
          --seed-game BALANCE:ID,...   a new game starts with this balance and these owned zibbets (engine in developer mode)
          --developer                  developer mode: developer objects, commands (F9 opens their panel) and harnesses; in the
                                       game scene F5 shows the driver's games as a spectator, F6 starts and F7 finishes the
                                       block sequence, F8 deals the attack's hand cards, F10 adds its target zibbets
          --dev-command NAME           with --developer: run this developer command as soon as it is offered; repeatable
          --frameless                  no system window frame: the game's title bar and resize zones frame the window
          --music engine               the game scene's music from the music engine's older players (developer runs)
          --help, -h                   print this help and exit
        Exit codes: 0 done, 2 bad option, 3 no display for a window, 4 the data folder cannot be created, 5 another game is running on the same data folder.
        """;

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a readable message.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var options = new AppOptions();
        var shots = new List<(int, string)>();
        var verbose = new List<string>();
        var commands = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{arg} needs a value. {Usage}");
                return args[++i];
            }
            int PositiveWholeNumber()
            {
                var text = Value();
                if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                    throw new ArgumentException($"{arg} needs a positive whole number, not \"{text}\"");
                return n;
            }
            switch (arg)
            {
                case "--help" or "-h":
                    options = options with { ShowHelp = true };
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--fixed-step":
                    options = options with { FixedStep = true };
                    break;
                case "--frames":
                    options = options with { Frames = PositiveWholeNumber() };
                    break;
                case "--screenshot":
                    options = options with { ScreenshotPath = Value() };
                    break;
                case "--screenshot-at":
                    var spec = Value();
                    var colon = spec.IndexOf(':');
                    if (colon <= 0 || !int.TryParse(spec[..colon], NumberStyles.None, CultureInfo.InvariantCulture, out var at) || at <= 0 || colon == spec.Length - 1)
                        throw new ArgumentException($"--screenshot-at needs FRAME:PATH, not \"{spec}\"");
                    shots.Add((at, spec[(colon + 1)..]));
                    break;
                case "--data-dir":
                    var folder = Value();
                    if (string.IsNullOrWhiteSpace(folder)) throw new ArgumentException("--data-dir needs a folder, not an empty text");
                    options = options with { DataDirectory = folder };
                    break;
                case "--developer":
                    options = options with { Developer = true };
                    break;
                case "--dev-command":
                    commands.Add(Value());
                    break;
                case "--frameless":
                    options = options with { Frameless = true };
                    break;
                case "--autoplay":
                    options = options with { Autoplay = true };
                    break;
                case "--music":
                    var music = Value();
                    if (music != "engine") throw new ArgumentException($"--music knows only \"engine\", not \"{music}\"");
                    options = options with { EngineMusic = true };
                    break;
                case "--hold-at-block":
                    options = options with { HoldAtBlock = PositiveWholeNumber() };
                    break;
                case "--await-attack":
                    options = options with { AwaitAttackSeconds = PositiveWholeNumber() };
                    break;
                case "--seed-game":
                    options = options with { SeedGame = GameSeed.Parse(Value()) };
                    break;
                case var link when link.StartsWith(DeepLinksInitializer.TrustedScheme + ":", StringComparison.OrdinalIgnoreCase):
                    if (System.Text.Encoding.UTF8.GetByteCount(link) > DeepLinkInstanceChannel.MaxLinkBytes)
                        throw new ArgumentException($"The link is longer than {DeepLinkInstanceChannel.MaxLinkBytes} bytes; no link of the game is");
                    // One run opens one link; a second is named on stderr and not followed.
                    if (options.DeepLink != null) options = options with { IgnoredLinks = [.. options.IgnoredLinks, link] };
                    else options = options with { DeepLink = link };
                    break;
                case "--scene":
                    options = options with { SceneName = Value() };
                    break;
                case "--verbose":
                    var names = Value().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                    if (names.Length == 0) throw new ArgumentException($"--verbose needs class names, e.g. SceneLoader,TweenManager. {Usage}");
                    verbose.AddRange(names.Select(static n => n.Trim('[', ']')));
                    break;
                default:
                    throw new ArgumentException($"Unknown option \"{arg}\". {Usage}");
            }
        }
        return options with { ScreenshotsAt = shots, VerboseClasses = verbose, DevCommands = commands };
    }
}
