using Runtime.Audio;
using Runtime.Core;
using Runtime.Scenes;
using Runtime.Timing;

namespace Client.Presentation.Localization;

/// <summary>
/// Releases the sample data of localised clips once they have played. A clip played again before its release
/// moves its release to the end of the new play, so a playing clip never loses its data.
/// </summary>
public sealed class AutoAudioUnloader : Singleton<AutoAudioUnloader>
{
    public const string ObjectName = "[Localization Package Extensions] Auto Audio Unloader";

    private readonly Dictionary<AudioClip, double> _releaseAt = [];
    private readonly List<AudioClip> _due = [];

    protected override SingletonScope Scope => SingletonScope.Persistent;

    /// <summary>Pending releases (clip → unscaled time of release).</summary>
    public IReadOnlyDictionary<AudioClip, double> PendingReleases => _releaseAt;

    /// <summary>
    /// Makes the keeper when the first scene has loaded (the app calls this once before loading it); a scene
    /// loaded earlier than the call does not count, the next one does.
    /// </summary>
    public static void CreateWhenFirstSceneLoads()
    {
        if (Instance is { IsAlive: true }) return;
        // App-wide and one-shot: the handler removes itself when the first scene has loaded. Scene events belong to
        // the current loop; subscribing twice would still make one keeper, but once is enough.
        SceneManager.SceneLoaded -= OnFirstSceneLoaded;
        SceneManager.SceneLoaded += OnFirstSceneLoaded;
    }

    private static void OnFirstSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        SceneManager.SceneLoaded -= OnFirstSceneLoaded;
        EnsureCreated();
    }

    /// <summary>Makes the hidden keeper that survives scene loads; call once the first scene has loaded.</summary>
    public static AutoAudioUnloader EnsureCreated()
    {
        if (Instance is { IsAlive: true } existing) return existing;
        var obj = new SceneObject(ObjectName);
        SceneObject.MarkPersistent(obj);
        return obj.AddComponent<AutoAudioUnloader>();
    }

    /// <summary>Releases the clip's data after its length; nothing without a keeper.</summary>
    public static void Unload(AudioClip clip) => Instance?.Schedule(clip);

    private void Schedule(AudioClip clip)
    {
        double at = Time.UnscaledTime + clip.Length;
        _releaseAt[clip] = _releaseAt.TryGetValue(clip, out var earlier) ? Math.Max(earlier, at) : at;
    }

    protected override void Update()
    {
        if (_releaseAt.Count == 0) return;
        double now = Time.UnscaledTime;
        foreach (var (clip, at) in _releaseAt)
            if (at <= now) _due.Add(clip);
        foreach (var clip in _due)
        {
            _releaseAt.Remove(clip);
            clip.UnloadAudioData();
        }
        _due.Clear();
    }
}
