using System.Numerics;
using Client.Backend.Records;

namespace Client.CardTable.Scoring;

/// <summary>Kind of a value flown into the combination display.</summary>
public enum ComboValueType
{
    Mult = 0,
    Div = 1,
    Score = 2,
}

/// <summary>The view's combination display: the hand's preview row and the scoring animation's scoring row.</summary>
public interface IComboDisplay
{
    void ShowPreviewCombo(Combination combination, float multiplier);

    void Reset();

    void ShowScoringLog();

    void SpawnPermComboUI(Combination combination, float multiplier);

    void SpawnAddValueLabel(float value, ComboValueType type, Vector3 position);

    void SpawnMultValueLabel(float value, ComboValueType type, Vector3 position);

    void SpawnAddComboValueLabel(float value, ComboValueType type, Vector3 position);
}
