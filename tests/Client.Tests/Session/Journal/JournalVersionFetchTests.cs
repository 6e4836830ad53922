/*
 * Checks that a failed fetch of the backend version is not kept, so that the next start check asks
 * again. The journal controller gets a version source that counts its calls: the first call hands
 * out a task the test fails by hand, later ones answer at once.
 */
using Client.Backend.Methods;
using Client.Session.Journal;
using Client.Backend.Native;

namespace Client.Tests.Session.Journal;

public sealed class JournalVersionFetchTests : IDisposable
{
    private readonly SessionWorld _w = new SessionWorld().WithView();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_failed_version_fetch_is_fetched_again_by_the_next_start()
    {
        var fetches = 0;
        var firstFetch = new TaskCompletionSource<string>();
        var journal = _w.Context.SceneObject.AddComponent<LocalGameStateController>(j =>
        {
            j.SessionContext = _w.Context;
            j.VersionSource = () => ++fetches == 1 ? firstFetch.Task : Task.FromResult("engine-2");
        });
        _w.Info.CurrentGameData = SessionWorld.Game();
        var first = journal.CheckGameDataVersion();
        // The check is already waiting when the fetch fails, so the error must travel through to
        // its task.
        firstFetch.SetException(new EngineException("connection lost: no route", EngineErrorKind.ConnectionLost));
        _w.RunUntil(() => first.IsCompleted);
        Assert.True(first.IsFaulted);

        // The retry of the game start waits for the version again and gets it.
        _w.Run(journal.CheckGameDataVersion());
        Assert.Equal(2, fetches);
        Assert.EndsWith("_engine-2", journal.GetCurrentGameDataHash(), StringComparison.Ordinal);
    }
}
