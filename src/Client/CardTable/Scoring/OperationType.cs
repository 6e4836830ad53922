namespace Client.CardTable.Scoring;

/// <summary>The operation a presentation routine shows.</summary>
public enum OperationType
{
    Add = 0,
    Subtract = 1,
    Multiply = 2,
    Divide = 3,
}
