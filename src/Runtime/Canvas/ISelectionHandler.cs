namespace Runtime.Canvas;

/// <summary>A component that hears when its object becomes, or stops being, the UI event system's selected object.</summary>
public interface ISelectionHandler
{
    void OnSelect(PointerEventData? eventData);
    void OnDeselect(PointerEventData? eventData);
}
