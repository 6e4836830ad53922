/*
 * Gives the media tests a common fixture: a game loop, scratch cache folders, a loopback server
 * and a log capture, built before each test and torn down after it. The loader and its caches are
 * static, so the constructor resets them before pointing them at the new folders. Tests start an
 * operation and pass its task to Run, which steps the loop by hand until the task ends. A subclass
 * that overrides Dispose must call the base version.
 */
using Client.Media.Caches;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Timing;
using StbImageWriteSharp;

namespace Client.Tests.Media;

/// <summary>
/// Tests in this collection share static state, so they must not run beside other tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MediaCollection
{
    public const string Name = "Media";
}

/// <summary>A fresh loop on a manual clock, empty caches and use counts, scratch cache folders and a loopback server
/// per test.</summary>
[Collection(MediaCollection.Name)]
public abstract class MediaTest : IDisposable
{
    private readonly string _root;

    protected MediaTest()
    {
        Clock = new ManualFrameClock(1.0 / 60.0);
        Loop = new GameLoop(Clock);
        _root = Path.Combine(Path.GetTempPath(), "zibbet-media-" + Guid.NewGuid().ToString("N"));
        PermanentFolder = Path.Combine(_root, "data", "Permanent");
        TemporaryFolder = Path.Combine(_root, "cache", PersistentImageLoader.TemporaryFolderName);
        // The reset comes before the configuration, which it could otherwise wipe out.
        Runtime.Core.StaticResets.ResetAll();
        PersistentImageLoader.ConfigureForTests(PermanentFolder, TemporaryFolder);
        PersistentImageLoader.Initialize();
        Server = new LoopbackServer();
        Logs = LogCapture.Start();
    }

    protected ManualFrameClock Clock { get; }
    protected GameLoop Loop { get; }
    protected LoopbackServer Server { get; }
    protected LogCapture Logs { get; }
    protected string PermanentFolder { get; }
    protected string TemporaryFolder { get; }

    /// <summary>Runs frames until the task ends (network and pool work finish on other threads meanwhile).</summary>
    protected T Run<T>(Task<T> task)
    {
        RunUntil(() => task.IsCompleted);
        // Rethrows the task's own exception rather than an AggregateException, so tests can assert
        // on its exact type.
        return task.GetAwaiter().GetResult();
    }

    protected void Run(Task task)
    {
        RunUntil(() => task.IsCompleted);
        task.GetAwaiter().GetResult();
    }

    protected void RunUntil(Func<bool> done)
    {
        // The limit is wall-clock time, because the loop's manual clock says nothing about how
        // long network work takes.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The media operation did not finish within 30 s");
            Loop.RunFrame();
            Thread.Yield();
        }
        // One more frame after the condition holds gives work queued on the loop in the meantime a
        // turn.
        Loop.RunFrame();
    }

    /// <summary>A PNG of the size filled with one colour.</summary>
    protected static byte[] Png(int width, int height, byte r = 200, byte g = 40, byte b = 40)
    {
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = r; rgba[i + 1] = g; rgba[i + 2] = b; rgba[i + 3] = 255;
        }
        using var s = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, s);
        return s.ToArray();
    }

    public virtual void Dispose()
    {
        // The server goes first so that held requests are let go before static state is reset and
        // the loop is disposed. The folder is deleted last, and one that is already gone is no
        // error.
        Logs.Dispose();
        Server.Dispose();
        Runtime.Core.StaticResets.ResetAll();
        Loop.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
