namespace Runtime.Canvas;

/// <summary>A canvas control that hears the pointer; found on the hit graphic's object or its parents.</summary>
public interface ICanvasPointerHandler
{
    void OnPointerEnter();
    void OnPointerExit();
    void OnPointerDown();
    void OnPointerUp();
    /// <summary>Press and release both over this control.</summary>
    void OnPointerClick();
}
