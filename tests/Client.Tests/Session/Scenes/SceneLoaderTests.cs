/*
 * Checks the scene loader: one load at a time, additive scenes tracked by reference, a single
 * living loader, and recovery after a failed load. The constructor fills a table with two small
 * scenes, each holding a Marker, and makes the loader. Loads are tasks that advance with the
 * frames of the SessionWorld, so a test has to run frames before it looks at the result.
 */
using Client.Session.Scenes;
using Runtime.Core;
using Runtime.Scenes;

namespace Client.Tests.Session.Scenes;

public sealed class SceneLoaderTests : IDisposable
{
    private readonly SessionWorld _w = new();
    private readonly SceneLoader _loader;

    public SceneLoaderTests()
    {
        var table = new SceneTable();
        // The order of adding gives the build indexes that the log lines show: A is 0 and B is 1.
        table.Add("A", scene => scene.CreateObject("a").AddComponent<Marker>());
        table.Add("B", scene => scene.CreateObject("b").AddComponent<Marker>());
        SceneManager.Table = table;
        _loader = new SceneObject("Loader").AddComponent<SceneLoader>();
    }

    public void Dispose() => _w.Dispose();

    public sealed class Marker : Singleton<Marker>
    {
    }

    [Fact]
    public void A_second_load_in_the_same_frame_is_ignored_and_completes_at_once()
    {
        var first = _loader.LoadScene(new SceneReference("A"));
        // The first load is still running, so this one is dropped, not queued: its task is
        // complete at once and A stays the scene that opens.
        var second = _loader.LoadScene(new SceneReference("B"));
        Assert.True(second.IsCompleted);
        _w.Run(first);
        Assert.Equal("A", SceneManager.ActiveScene.Name);
        Assert.True(_w.Logs.Contains("Started scene loading with build index 0, mode: Single"));
        Assert.True(_w.Logs.Contains("Loading progress - "));
        // A single load is not tracked; only additive loads by reference are.
        Assert.Empty(_loader.LoadedScenes);
    }

    [Fact]
    public void Additive_loads_by_reference_are_recorded_and_unloaded_once()
    {
        _w.Run(_loader.LoadScene(new SceneReference("A")));
        var b = new SceneReference("B");
        _w.Run(_loader.LoadScene(b, LoadSceneMode.Additive));
        Assert.Equal("B", _loader.LoadedScenes[b].Name);
        Assert.True(_w.Logs.Contains("Scene 'B' registered for SceneReference."));

        // Two instances in two open scenes: the active scene's wins.
        Assert.Equal(2, Marker.Instances.Count);
        Assert.Equal("A", Marker.Instance!.SceneObject.Scene.Name);
        var other = SceneManager.GetSceneByName("B")!;
        Assert.Equal("b", Marker.ForScene(other)!.SceneObject.Name);

        _w.Run(_loader.UnloadScene(b));
        Assert.True(_w.Logs.Contains("Unloaded scene 'B' via SceneReference."));
        // Unloading again only logs a warning, and the task still completes without an error.
        _w.Run(_loader.UnloadScene(b));
        Assert.True(_w.Logs.Contains(Runtime.Logging.LogLevel.Warning, "SceneReference not tracked or already unloaded: B"));
        Assert.Single(Marker.Instances);
    }

    [Fact]
    public void A_later_loader_destroys_itself()
    {
        var later = new SceneObject("Loader2").AddComponent<SceneLoader>();
        // The later loader is gone only after a frame has run; the first one stays the instance.
        _w.Frames(1);
        Assert.Same(_loader, SceneLoader.Instance);
        Assert.False(later.IsAlive);
    }

    [Fact]
    public void A_failed_load_fails_its_task_and_the_loader_accepts_the_next_load()
    {
        // The table ends at index 1, so index 7 cannot load. The loading flag must be released on
        // failure, or the next load would be ignored.
        var failed = _loader.LoadScene(7);
        _w.RunUntil(() => failed.IsCompleted);
        Assert.True(failed.IsFaulted);
        Assert.False(_loader.IsLoading);
        _w.Run(_loader.LoadScene(new SceneReference("B")));
        Assert.Equal("B", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void The_loading_pass_opens_its_next_scene_after_three_seconds()
    {
        new SceneObject("Pass").AddComponent<LoadingScenePass>(p => p._nextSceneRef = new SceneReference("B"));
        // Three seconds are 180 frames at 60 a second: 170 is still too early and 190 is past the
        // wait.
        _w.Frames(170);
        Assert.False(_w.Logs.Contains("Started scene loading with build index 1, mode: Single"));
        _w.Frames(20);
        Assert.True(_w.Logs.Contains("Started scene loading with build index 1, mode: Single"));
        _w.RunUntil(() => SceneManager.ActiveScene?.Name == "B");
    }
}
