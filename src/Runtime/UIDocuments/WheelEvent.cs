namespace Runtime.UIDocuments;

/// <summary>The wheel turned over the target (positive = away from the player).</summary>
public sealed class WheelEvent : PointerEventBase
{

    public float Delta { get; init; }
}
