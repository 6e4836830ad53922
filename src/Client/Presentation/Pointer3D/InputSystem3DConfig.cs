namespace Client.Presentation.Pointer3D;

/// <summary>Thresholds of the 3D pointer and its log switches; the packaged asset "InputSystem3DConfig".</summary>
public sealed class InputSystem3DConfig
{
    /// <summary>Longest press (seconds) that still counts as a short click; also the refusal window after a deselection.</summary>
    public float ShortClickThreshold { get; set; } = 0.2f;

    /// <summary>Time (seconds) a press must be held over the object before the long press fires.</summary>
    public float LongPressThreshold { get; set; } = 0.7f;

    /// <summary>Screen pixels the pointer must move from the press before a drag starts.</summary>
    public float DragThreshold { get; set; } = 10f;

    public bool InteractablesLog { get; set; }

    /// <summary>With <see cref="InteractablesLog"/>, also logs every drag step.</summary>
    public bool LogBeingDragged { get; set; }
}
