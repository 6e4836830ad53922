namespace Runtime.Scrolling;

/// <summary>What a <see cref="RecyclingListView"/> asks of its owner: how many rows, how tall each is, and a bound view per row.</summary>
public interface IRecyclingListDelegate
{
    int GetNumberOfCells(RecyclingListView list);

    /// <summary>The row's height in canvas units.</summary>
    float GetCellViewSize(RecyclingListView list, int dataIndex);

    /// <summary>A view for the row, taken from <see cref="RecyclingListView.GetCellView"/> and bound to the row's data.</summary>
    RecyclingCellView GetCellView(RecyclingListView list, int dataIndex, int cellIndex);
}
