using Client.Sound.Effects;
using Client.Sound.Synthesis;
using Runtime.Audio;
using Runtime.Core;
using Runtime.Scenes;

namespace Client.Sound.Controller;

/// <summary>
/// The app scenes' sound (home, register, the menu bar's scenes): an effect player without a game view, so their
/// buttons sound; no music. The player comes once its clips are rendered on the thread pool: the first scene of a run
/// must not wait for them, or the pointer's first clicks would fall into a frozen frame. The leaderboard loop is not
/// among them: it is rendered when the leaderboard first plays it.
/// </summary>
internal sealed class AppSceneSound : Component
{
    private static readonly string[] Clips = [.. SoundCatalog.EffectPaths];
    private Task? _rendered;

    /// <summary>The scene built by <paramref name="build"/>, then its effect player (when a mixer exists).</summary>
    public static Action<Scene> With(Action<Scene> build) => scene =>
    {
        build(scene);
        if (AudioSettings.Mixer is null) return;
        scene.CreateObject("Sound").AddComponent<AppSceneSound>();
    };

    protected override void Start()
    {
        if (Clips.All(SoundBank.IsReady)) StartPlayer();
        else _rendered = SoundBank.Prewarm(Clips);
    }

    protected override void Update()
    {
        if (_rendered is { IsCompleted: true }) StartPlayer();
    }

    private void StartPlayer()
    {
        _rendered = null;
        SceneObject.AddComponent<SFXPlayer>();
        SceneObject.Destroy(this);
    }
}
