/*
 * Turns the callbacks of one or more interactables into a single list of text lines, so a test can
 * compare order across objects.
 */
using Client.Presentation.Pointer3D;

namespace Client.Tests.Presentation;

/// <summary>Records the events of interactables in the order they are raised, as "Name:Event" lines.</summary>
public sealed class EventRecorder
{
    public List<string> Events { get; } = [];

    /// <summary>
    /// Returns the recorder so that calls can be chained. Handlers are never removed, so watching
    /// the same object twice records its events twice. The name is read when the event is raised.
    /// </summary>
    public EventRecorder Watch(Interactable3D i)
    {
        i.PointerEnterEvent += o => Events.Add($"{o.Name}:Enter");
        i.PointerExitEvent += o => Events.Add($"{o.Name}:Exit");
        i.PointerDownEvent += o => Events.Add($"{o.Name}:Down");
        i.PointerUpEvent += (o, longClick) => Events.Add($"{o.Name}:Up({(longClick ? "long" : "short")})");
        i.LongPressEvent += o => Events.Add($"{o.Name}:LongPress");
        i.BeginDragEvent += o => Events.Add($"{o.Name}:BeginDrag");
        i.EndDragEvent += o => Events.Add($"{o.Name}:EndDrag");
        i.SelectEvent += (o, s) => Events.Add($"{o.Name}:Select({s})");
        i.OnSelectObjectEvent += o => Events.Add($"{o.Name}:SystemSelect");
        i.DeselectEvent += o => Events.Add($"{o.Name}:Deselect");
        return this;
    }

    /// <summary>
    /// Counts whole lines only: "A:Up(long)" does not match "A:Up".
    /// </summary>
    public int Count(string e) => Events.Count(x => x == e);
}
