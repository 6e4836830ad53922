using Runtime.Core;

namespace Runtime.Scrolling;

/// <summary>
/// A row view of a <see cref="RecyclingListView"/>. The list makes one from a template when its pool of that template
/// is empty, and hands it back to the pool when its row leaves the view, so a view is bound again and again: whatever
/// it shows must be set on every bind. Its object carries the row's RectTransform; a child named
/// <see cref="ModelName"/>, when present, holds the row's 3D parts, which the list keeps in front of its camera.
/// </summary>
public class RecyclingCellView : Component
{
    /// <summary>Name of the child that holds the row's 3D parts.</summary>
    public const string ModelName = "Model";

    /// <summary>The bound row's index in the data, -1 while pooled.</summary>
    public int DataIndex { get; internal set; } = -1;

    /// <summary>The row's index among all rows when it was bound.</summary>
    public int CellIndex { get; internal set; } = -1;

    /// <summary>The template the view was made from; its pool.</summary>
    public Template? CellTemplate { get; internal set; }

    /// <summary>True while the view shows a row.</summary>
    public bool IsBound => DataIndex >= 0;

    /// <summary>Called by <see cref="RecyclingListView.RefreshActiveCellViews"/>: the row's data changed in place.</summary>
    public virtual void RefreshCellView()
    {
    }
}
