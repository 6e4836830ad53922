/*
 * Gives widget tests a manual-clock game loop with one UIDocument, whose root they fill directly
 * or through FromMarkup. Derived tests advance time with Frames or Seconds; Seconds rounds up to
 * whole frames, less a tiny margin so that rounding error adds no extra one. The tests share one
 * non-parallel collection, since state such as the window size is static.
 */
using Client.Presentation.Widgets;
using Runtime.Core;
using Runtime.Timing;
using Runtime.UIDocuments;

namespace Client.Tests.Presentation;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PresentationLoopCollection
{
    public const string Name = "PresentationLoop";
}

/// <summary>A fresh loop on a manual clock with one UI document (400 × 800 units) per test.</summary>
[Collection(PresentationLoopCollection.Name)]
public abstract class PresentationLoopTest : IDisposable
{
    protected PresentationLoopTest(double frameSeconds = 1.0 / 60.0)
    {
        Clock = new ManualFrameClock(frameSeconds);
        Loop = new GameLoop(Clock);
        // Registered before a test can parse markup that uses these elements.
        PresentationElements.Register();
        Runtime.Platform.AppWindow.SetSize(400, 800);
        var obj = new SceneObject("Document");
        Document = obj.AddComponent<UIDocument>();
        Loop.RunFrame();
    }

    protected ManualFrameClock Clock { get; }
    protected GameLoop Loop { get; }
    protected UIDocument Document { get; }
    protected VisualElement Root => Document.RootVisualElement;

    protected void Frames(int n) => Loop.RunFrames(n);

    /// <summary>Runs frames for <paramref name="seconds"/> of the clock.</summary>
    protected void Seconds(double seconds) => Loop.RunFrames((int)Math.Ceiling(seconds / Clock.FrameSeconds - 1e-6));

    /// <summary>
    /// Searches the whole Root, not just the new markup, so an earlier element of type T may be the
    /// one returned.
    /// </summary>
    protected T FromMarkup<T>(string markup) where T : VisualElement
    {
        MarkupDocument.Parse($"<Document>{markup}</Document>").CloneTree(Root);
        return Root.Q<T>()!;
    }

    public virtual void Dispose()
    {
        Loop.Dispose();
        GC.SuppressFinalize(this);
    }
}
