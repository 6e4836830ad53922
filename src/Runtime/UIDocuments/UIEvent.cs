namespace Runtime.UIDocuments;

/// <summary>
/// Base of the events of the element tree. An event goes to its target's callbacks, then, when it bubbles, to
/// each ancestor's, until a callback calls <see cref="StopPropagation"/>. A failing callback is logged and the
/// dispatch goes on. Main thread only.
/// </summary>
public abstract class UIEvent
{
    public VisualElement? Target { get; internal set; }

    /// <summary>The element whose callback runs now.</summary>
    public VisualElement? CurrentTarget { get; internal set; }

    public virtual bool Bubbles => true;

    public bool IsPropagationStopped { get; private set; }

    public void StopPropagation() => IsPropagationStopped = true;
}
