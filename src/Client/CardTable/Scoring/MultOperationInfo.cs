namespace Client.CardTable.Scoring;

/// <summary>One step of a run of multiplier steps: its action type (4 or 5) and value.</summary>
public readonly record struct MultOperationInfo(int operation, float value);
