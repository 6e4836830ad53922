using Client.Sound.Effects;
using Runtime.Audio;
using Runtime.Scenes;

namespace Client.Sound.Controller;

/// <summary>The app scenes' sound (home, register, the menu bar's scenes): an effect player without a game view, so
/// their buttons sound; no music.</summary>
internal static class AppSceneSound
{
    /// <summary>The scene built by <paramref name="build"/>, then its effect player (when a mixer exists).</summary>
    public static Action<Scene> With(Action<Scene> build) => scene =>
    {
        build(scene);
        if (AudioSettings.Mixer is null) return;
        scene.CreateObject("Sound").AddComponent<SFXPlayer>();
    };
}
