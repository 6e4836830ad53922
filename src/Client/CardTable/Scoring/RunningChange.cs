namespace Client.CardTable.Scoring;

/// <summary>
/// One change of the running score made at one pop of a scoring step: a fold followed by an addition to TempScore,
/// or a temporary-multiplier operation with its value.
/// </summary>
public readonly record struct RunningChange(bool Folds, OperationType Operation, float Value)
{
    public static RunningChange FoldAndAdd(float amount) => new(true, OperationType.Add, amount);

    public static RunningChange TempMult(OperationType operation, float x) => new(false, operation, x);
}
