using Client.Session.Game;
using Client.Sound.Ambience;
using Client.Sound.Cards;
using Client.Sound.Effects;
using Client.Sound.Music;
using Client.Sound.Synthesis;
using Runtime.Audio;
using Runtime.Scenes;
using Runtime.Tasks;
using Client.Backend.Config;

namespace Client.Sound.Controller;

/// <summary>
/// The sound objects of the game scene: the effect player of the own view, the default and combination music, the
/// ambience bed and its ducker, and last the controller, which starts the four music parts in order.
/// </summary>
internal static class GameSceneSound
{
    /// <summary>"1" shows the music's coordination flags over the game scene (a developer's readout).</summary>
    public const string FlagsVariable = LaunchEnvironment.MusicFlagsVariable;

    // Few: the main thread opening the window and building the first screens, and the engine's start, keep their cores.
    private static readonly int RenderThreads = Math.Clamp(Environment.ProcessorCount / 4, 2, 4);
    private static Task? _rendering;

    /// <summary>
    /// Starts rendering the sounds a run wants first on a few threads of their own, in this order: the two card sound
    /// tables' clips (the tables made before the first scene wait for a clip still rendering), the effect player's clips
    /// (the app scenes' player waits for them), the ambience bed, then the first music
    /// sequence's intro and the loop after it; the other music loops are rendered one ahead as the music reaches them.
    /// Once per process, before the window opens or else with the tables; no mixer may exist yet, the clips are made
    /// at the default output rate, the app's mixer's.
    /// </summary>
    public static void StartRendering()
    {
        if (_rendering is not null) return;
        // The list itself (the catalogue's recipes made) is the first job of the pool, not of the caller.
        _rendering = Task.Run(static () => SoundBank.RenderOnThreads(StartPaths(), RenderThreads));
        _rendering.Forget("[SoundBank] Rendering the first sounds");
    }

    private static string[] StartPaths() =>
    [
        .. CardSoundStorage.SynthesizedPaths.Concat(ZibbetSoundStorage.SynthesizedPaths)
            .Concat(SoundCatalog.EffectPaths).Append(SoundCatalog.AmbienceBedPath)
            .Concat(SoundCatalog.DefaultLoopPaths.Take(SoundCatalog.StartLoops)).Distinct(),
    ];

    /// <summary>Makes the two card sound tables (and the older look-ups over them), their clips rendered by
    /// <see cref="StartRendering"/>, which starts here unless it ran before.</summary>
    public static void BeforeFirstScene()
    {
        StartRendering();
        CardSoundsManager.Initialize(CardSoundStorage.Synthesized);
        ZibbetSoundsManager.Initialize(ZibbetSoundStorage.Synthesized);
        // The two older look-ups share the tables' clips.
        CardValueSoundLibrary.Initialize(CardSoundsManager.Instance?.CardSoundStorage);
        ZibbetSoundLibrary.Initialize(ZibbetSoundsManager.Instance?.ZibbetSoundStorage);
    }

    /// <summary>
    /// When set (a developer option), the game scene's music is this in place of the default and combination music:
    /// the ambience bed then starts by itself, and the controller and the ducker, which work on those two players only,
    /// are left out.
    /// </summary>
    public static Action<Scene, AudioMixer>? ReplacementMusic { get; set; }

    public static void Build(Scene scene, BlockSessionContext? context)
    {
        var mixer = AudioSettings.Mixer;
        if (mixer is null) return;
        var root = scene.CreateObject("Sound");
        root.AddComponent<SFXPlayer>(p => p.SessionContext = context);
        if (ReplacementMusic is { } music)
        {
            root.AddComponent<Background>(b => Background.Configure(b, mixer));
            music(scene, mixer);
            return;
        }
        root.AddComponent<DefaultMusicNS>(m => m.allowExternalControl = true);
        root.AddComponent<CombinationMusicNS>(m =>
        {
            m.allowExternalControl = true;
            m.enableDebugLogs = false;
            m.SessionContext = context;
        });
        root.AddComponent<Background>(b =>
        {
            Background.Configure(b, mixer);
            b.allowExternalControl = true;
        });
        root.AddComponent<AutoMusicDucker>(d =>
        {
            d.audioMixer = mixer;
            d.allowExternalControl = true;
        });
        root.AddComponent<MusicSystemController>();
    }

    /// <summary>The developer's readout of the music flags, on an object of its own in the game scene.</summary>
    public static void AddFlagsOverlay(Scene scene) => scene.CreateObject("Music Flags").AddComponent<MusicFlagsOverlay>();
}
