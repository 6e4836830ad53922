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

    /// <summary>Makes the two card sound tables (and the older look-ups over them) and starts rendering the effects,
    /// the ambience and the first music sequence on the thread pool, so the scenes find them ready. The other music
    /// loops are rendered when the music first needs them.</summary>
    public static void BeforeFirstScene()
    {
        // The effect player's clips first (the first app scene's player waits for them); the music is wanted only in a game.
        SoundBank.Prewarm(SoundCatalog.EffectPaths.Append(SoundCatalog.LeaderboardLoopPath).Append(SoundCatalog.AmbienceBedPath))
            .ContinueWith(_ => SoundBank.Prewarm(SoundCatalog.DefaultLoopPaths.Take(6)), TaskScheduler.Default).Unwrap()
            .Forget("[SoundBank] Rendering the first sounds");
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
