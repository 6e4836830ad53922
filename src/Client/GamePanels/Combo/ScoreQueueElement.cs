using Client.CardTable.Scoring;

namespace Client.GamePanels.Combo;

/// <summary>A label waiting to fly into the scoring row, and what its arrival does there.</summary>
public sealed record ScoreQueueElement(ComboUIValueSection ValueSection, Action<float, ComboValueType> CallbackFunc);
