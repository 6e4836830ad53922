using System.Collections;
using Runtime.Core;
using Runtime.UIDocuments;

namespace Client.Content.Creation;

/// <summary>
/// The base of the creation wizard's five steps: the step's panel in the wizard's document (taken from the step's
/// own object), its dimming overlay, and the four slides of a step change. A slide changes the panel's picking and
/// the overlay at once and moves the panel's left offset over 0.95 s on the wizard's curve. Main thread only.
/// </summary>
internal abstract class StepController : Component
{
    public UIDocument? uiZibbetCreateRoot { get; protected set; }
    public ZibbetCreateController? zibbetCreateController { get; set; }
    public VisualElement? root { get; protected set; }
    public VisualElement? overlay { get; protected set; }

    /// <summary>The panel's element name in the wizard's document.</summary>
    protected abstract string PanelName { get; }

    /// <summary>The panel's left offset, in percent of its parent's width, while the step is not shown.</summary>
    public virtual float InitialLeftPercent => 100f;

    protected ZibbetCreateController Host => zibbetCreateController ?? throw new InvalidOperationException($"[{GetType().Name}] no wizard host is set");

    protected override void OnEnable()
    {
        uiZibbetCreateRoot = GetComponent<UIDocument>();
        root = uiZibbetCreateRoot?.RootVisualElement.Q(PanelName);
        overlay = root?.Q("Overlay");
    }

    /// <summary>Clears the step's share of the wizard state.</summary>
    public abstract void ResetStep();

    /// <summary>Prepares the step when the wizard opens: panel shown, opaque, at its resting offset.</summary>
    public virtual void InitStep(ZibbetMediaType flowType)
    {
        if (root == null) return;
        root.Style.Display = DisplayStyle.Flex;
        root.Style.Opacity = 1f;
        root.Style.Left = Length.Percent(InitialLeftPercent);
    }

    /// <summary>Pads the step's elements for the device's safe area.</summary>
    public abstract void ApplySafeArea();

    /// <summary>Slides the panel's left offset from <paramref name="from"/> (null: the resting offset) to
    /// <paramref name="to"/> (null: 0) percent over <paramref name="duration"/> seconds (null: 0.95).</summary>
    public IEnumerator StepAnimation(float? from = null, float? to = null, float? duration = null)
    {
        var start = from ?? InitialLeftPercent;
        var end = to ?? 0f;
        var slide = CreationMotion.Percent(v =>
        {
            if (root != null) root.Style.Left = v;
        }, start, end, duration ?? CreationMotion.Slide);
        while (slide.MoveNext()) yield return null;
        if (root != null) root.Style.Left = Length.Percent(end);
        yield return null;
    }

    public void PushStep() => Slide(InitialLeftPercent, 0f, PickingMode.Position, null);

    public void PopStep() => Slide(0f, InitialLeftPercent, PickingMode.Ignore, null);

    public void ShiftStep() => Slide(0f, -30f, PickingMode.Ignore, 0.85f);

    public void UnshiftStep() => Slide(-30f, 0f, PickingMode.Position, 0f);

    private void Slide(float from, float to, PickingMode picking, float? overlayOpacity)
    {
        if (root != null) root.PickingMode = picking;
        if (overlay != null && overlayOpacity is { } o) overlay.Style.Opacity = o;
        StartRoutine(StepAnimation(from, to));
    }
}
