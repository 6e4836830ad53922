using Client.Session.Game;
using Client.Sound.Ambience;
using Client.Sound.Cards;
using Client.Sound.Effects;
using Client.Sound.Music;
using Client.Sound.Synthesis;
using Runtime.Audio;
using Runtime.Scenes;

namespace Client.Sound.Controller;

/// <summary>
/// The sound objects of the game scene: the effect player of the own view, the default and combination music, the
/// ambience bed and its ducker, and last the controller, which starts the four music parts in order.
/// </summary>
internal static class GameSceneSound
{
    /// <summary>Makes the two card sound tables and starts rendering every music loop on the thread pool, so the game
    /// scene finds them ready.</summary>
    public static void BeforeFirstScene()
    {
        _ = SoundBank.Prewarm(SoundCatalog.MusicPaths.Append(SoundCatalog.AmbienceBedPath));
        CardSoundsManager.Initialize(CardSoundStorage.Synthesized);
        ZibbetSoundsManager.Initialize(ZibbetSoundStorage.Synthesized);
    }

    public static void Build(Scene scene, BlockSessionContext? context)
    {
        var mixer = AudioSettings.Mixer;
        if (mixer is null) return;
        var root = scene.CreateObject("Sound");
        root.AddComponent<SFXPlayer>(p => p.SessionContext = context);
        root.AddComponent<DefaultMusicNS>(m => m.allowExternalControl = true);
        root.AddComponent<CombinationMusicNS>(m =>
        {
            m.allowExternalControl = true;
            m.enableDebugLogs = false;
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
}
