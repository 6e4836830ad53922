using Client.Session.Shared;
using Runtime.Core;
using Runtime.Logging;
using Runtime.UIDocuments;

namespace Client.Presentation.Widgets;

/// <summary>
/// The persistent full-screen fade overlay of scene changes: <see cref="Show"/> adds the class "fade-in" to the
/// element named "overlay" and completes when its opacity transition ends; <see cref="Hide"/> removes it. A change that
/// starts no opacity transition (already shown, or a sheet without one) completes after at most 100 ms.
/// </summary>
public sealed class OverlayController : Singleton<OverlayController>
{
    private const long NoTransitionMs = 100;

    protected override SingletonScope Scope => SingletonScope.Persistent;

    /// <summary>The document holding the overlay (set in the scene).</summary>
    public UIDocument? overlay { get; set; }

    public VisualElement? overlayVisualEl { get; private set; }

    protected override void Start() => overlayVisualEl = overlay?.RootVisualElement.Q("overlay");

    public async Task Show()
    {
        Log.Info("[OverlayController] On show");
        await WaitForTransition("opacity", e => e.AddToClassList("fade-in"));
    }

    public async Task Hide()
    {
        Log.Info("[OverlayController] On hide");
        await WaitForTransition("opacity", e => e.RemoveFromClassList("fade-in"));
        Log.Info("[OverlayController] hide ended");
    }

    private Task WaitForTransition(string property, Action<VisualElement> change)
    {
        overlayVisualEl ??= overlay?.RootVisualElement.Q("overlay");
        var element = overlayVisualEl;
        if (element == null)
        {
            Log.Warning("[OverlayController] No element named \"overlay\" in the overlay document; nothing to fade");
            return Task.CompletedTask;
        }
        var done = new TaskCompletionSource<bool>();
        var started = false;
        Action<TransitionEndEvent>? onEnd = null;
        Action<TransitionRunEvent>? onRun = null;
        void Finish()
        {
            element.UnregisterCallback(onEnd!);
            element.UnregisterCallback(onRun!);
            done.TrySetResult(true);
        }
        onEnd = e =>
        {
            if (e.Target == element && e.AffectsProperty(property)) Finish();
        };
        onRun = e =>
        {
            if (e.Target == element && e.AffectsProperty(property)) started = true;
        };
        element.RegisterCallback(onEnd);
        element.RegisterCallback(onRun);
        change(element);
        element.Schedule.Execute(() =>
        {
            if (!started) Finish();
        }).StartingIn(NoTransitionMs);
        return done.Task;
    }
}
