/*
 * Loads scenes by reference or by build index, and unloads those that were loaded additively. Both
 * load overloads test the same busy flag and then meet in one private routine, which sets the
 * flag, waits frame by frame and then lets the new scene activate. Additive loads made by
 * reference are recorded, and unloading works from that record alone.
 */
using System.Globalization;
using Client.Session.Shared;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Scenes;
using Runtime.Tasks;

namespace Client.Session.Scenes;

/// <summary>
/// The persistent scene-loading service: at most one load at a time (a request during a load is ignored and its
/// task completes at once), the new scene's activation held until the load reaches 0.9.
/// </summary>
public sealed class SceneLoader : Singleton<SceneLoader>
{
    protected override SingletonScope Scope => SingletonScope.Persistent;

    private bool _isLoading;
    private SceneReference? _sceneReferenceBeingLoaded;
    /// <summary>
    /// Filled only by additive loads made with a reference. SceneReference is a record, so keys
    /// compare by scene name and a separate instance with the same name finds the same entry.
    /// </summary>
    private readonly Dictionary<SceneReference, Scene> _loadedScenes = new();

    public bool IsLoading => _isLoading;

    /// <summary>
    /// Null during a load started by build index, so ask IsLoading whether a load is running.
    /// </summary>
    public SceneReference? SceneReferenceBeingLoaded => _sceneReferenceBeingLoaded;

    public IReadOnlyDictionary<SceneReference, Scene> LoadedScenes => _loadedScenes;

    public async Task LoadScene(SceneReference sceneReference, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (_isLoading) return;
        var index = SceneManager.Table.IndexOf(sceneReference.SceneName);
        // An unknown name fails before any state changes, and the exception reaches the caller
        // through the returned task.
        if (index < 0) throw new ArgumentException($"[SceneLoader] No scene named '{sceneReference.SceneName}'", nameof(sceneReference));
        _sceneReferenceBeingLoaded = sceneReference;
        try
        {
            await LoadInternal(index, mode, sceneReference);
        }
        finally
        {
            _sceneReferenceBeingLoaded = null;
        }
    }

    public Task LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) =>
        _isLoading ? Task.CompletedTask : LoadInternal(buildIndex, mode, null);

    private async Task LoadInternal(int buildIndex, LoadSceneMode mode, SceneReference? reference)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Started scene loading with build index {0}, mode: {1}", buildIndex, mode));
        // Set before the first await, so a request made right after this call returns already
        // finds it. The finally block clears it even when the load throws; otherwise every later
        // request would be ignored.
        _isLoading = true;
        try
        {
            var operation = SceneManager.LoadSceneAsync(buildIndex, mode);
            operation.AllowSceneActivation = false;
            while (operation.Progress < 0.9f && !operation.IsDone)
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Loading progress - {0}", operation.Progress));
                await FrameTask.NextFrame();
            }
            operation.AllowSceneActivation = true;
            await FrameTask.NextFrame();
            var scene = await operation;
            if (mode == LoadSceneMode.Additive && reference != null)
            {
                _loadedScenes[reference] = scene;
                Log.Info("Scene '" + scene.Name + "' registered for SceneReference.");
            }
        }
        finally
        {
            _isLoading = false;
        }
    }

    public async Task UnloadScene(SceneReference sceneReference)
    {
        if (!_loadedScenes.TryGetValue(sceneReference, out var scene))
        {
            Log.Warning("SceneReference not tracked or already unloaded: " + sceneReference);
            return;
        }
        if (!scene.IsLoaded)
        {
            Log.Warning("Scene '" + scene.Name + "' is not loaded.");
            return;
        }
        var operation = SceneManager.UnloadSceneAsync(scene);
        while (!operation.IsDone) await FrameTask.NextFrame();
        await operation;
        // Dropped only after the unload has been awaited, so an unload that throws leaves the
        // scene tracked.
        _loadedScenes.Remove(sceneReference);
        Log.Info("Unloaded scene '" + scene.Name + "' via SceneReference.");
    }
}
