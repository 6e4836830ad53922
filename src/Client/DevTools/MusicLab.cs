using Client.ProceduralMusic.Scenes;
using Runtime.Audio;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.Timing;
using Color = Runtime.Rendering.Color;

namespace Client.DevTools;

/// <summary>
/// Developer scene of the procedural music engine: the generative music scene (clock, harmony, arranger, effects hub,
/// cross-fader, filter interaction, post-processor, note sources and ten instruments) with a readout of the section,
/// its time signature, layout and modulator, every modifier's preset, the mixer parameters the effects hub writes,
/// every module's section as a step grid with the playing step marked, a level meter, and the modifiers' three
/// commands as buttons. On a stepped clock (--fixed-step) the music plays on a mixer of its own rendered in
/// lockstep with the frames, so every run sounds, and looks, the same.
/// </summary>
public static class MusicLab
{
    public const string SceneName = "music-lab";

    /// <summary>The drum music scene of the engine's drums.</summary>
    public const string DrumScene = "music/scenes/drums.json";

    /// <summary>Quiet accents on the synth voices, so every voice of the engine sounds in the lab.</summary>
    public const string VoiceScene = "music/scenes/voices.json";

    /// <summary>The generative music scene the lab plays.</summary>
    public const string GenerativeScene = "music/scenes/generative.json";

    public static void Build(Scene scene)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.AddComponent<Camera>(c => c.BackgroundColor = Color.FromHex("#0E1420"));

        bool stepped = GameLoop.Current.Clock is not RealFrameClock;
        var mixer = stepped || AudioSettings.Mixer is null ? new AudioMixer() : AudioSettings.Mixer;
        var music = MusicSceneLoader.LoadResource(GenerativeScene, scene, mixer, seed: stepped ? 10 : null);
        MusicSceneLoader.LoadResource(VoiceScene, scene, mixer);
        scene.CreateObject("Music Lab").AddComponent<MusicLabView>(v =>
        {
            v.Music = music;
            v.Mixer = mixer;
            v.Lockstep = stepped ? new LockstepAudioDriver(mixer) : null;
        });
    }
}
