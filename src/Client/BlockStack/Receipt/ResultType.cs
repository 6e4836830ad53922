namespace Client.BlockStack.Receipt;

/// <summary>How a receipt line is drawn: a text line, a dashed rule, a full or half gap, the red credit line.</summary>
public enum ResultType
{
    Default = 0,
    Dashed = 1,
    None = 2,
    NoneHalf = 3,
    Red = 4,
}
