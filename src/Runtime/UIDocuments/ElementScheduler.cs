namespace Runtime.UIDocuments;

/// <summary>
/// The scheduler of one element (<see cref="VisualElement.Schedule"/>): work that runs later on the panel's frame
/// clock. Items of a detached element wait and start counting when it joins a panel.
/// </summary>
public sealed class ElementScheduler
{
    private readonly VisualElement _element;
    private List<ScheduledItem>? _waiting;

    internal ElementScheduler(VisualElement element) => _element = element;

    /// <summary>Schedules <paramref name="action"/> for the next panel update (chain StartingIn/Every to change that).</summary>
    public ScheduledItem Execute(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var item = new ScheduledItem(_element, action);
        Track(item);
        return item;
    }

    internal void Track(ScheduledItem item)
    {
        if (_element.Panel is { } panel)
        {
            item.Arm(panel.TimeMs);
            panel.AddScheduled(item);
        }
        else
        {
            item.ScheduledAtMs = double.NaN;
            (_waiting ??= []).Add(item);
        }
    }

    internal void OnAttached(UIPanel panel)
    {
        if (_waiting == null || _waiting.Count == 0) return;
        foreach (var item in _waiting)
        {
            if (!item.IsActive) continue;
            item.Arm(panel.TimeMs);
            panel.AddScheduled(item);
        }
        _waiting.Clear();
    }

    internal void OnDetached(ScheduledItem item) => (_waiting ??= []).Add(item);
}
