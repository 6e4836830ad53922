/*
 * Carries an element's previous and new layout rectangles to its listeners, without bubbling to
 * ancestors.
 */
namespace Runtime.UIDocuments;

/// <summary>The element's laid-out rectangle changed.</summary>
public sealed class GeometryChangedEvent : UIEvent
{
    public override bool Bubbles => false;
    public Geometry.Rect OldRect { get; init; }
    public Geometry.Rect NewRect { get; init; }
}
