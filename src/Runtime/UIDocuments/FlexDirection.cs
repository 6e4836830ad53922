namespace Runtime.UIDocuments;

/// <summary>Main axis of a container.</summary>
public enum FlexDirection
{
    Column, ColumnReverse, Row, RowReverse,
}
