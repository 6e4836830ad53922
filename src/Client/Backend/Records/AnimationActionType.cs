/*
 * Gives each kind of scoring step an explicit number from 0 to 22, so reordering the members
 * changes no value. A new kind needs an unused number, and an unset field reads as AddCardScore.
 */
namespace Client.Backend.Records;

/// <summary>What one scoring step of the calculation log does.</summary>
public enum AnimationActionType
{
    AddCardScore = 0,
    MultCardScore = 1,
    ChangeSuit = 2,
    ChangeRank = 3,
    AddTempMult = 4,
    MultTempMult = 5,
    ChangeEntropyEffect = 6,
    Destroy = 7,
    ChangePermMult = 8,
    AddScore = 9,
    AddReward = 10,
    MultReward = 11,
    ScorePermZibbet = 12,
    DivScore = 13,
    SubCardScore = 14,
    DivCardScore = 15,
    DestroyAndAddReward = 16,
    ApplyOverrideEffect = 17,
    Convert = 18,
    Create = 19,
    DoubleReward = 20,
    Attack = 21,
    AddScoreForEachCard = 22,
}
