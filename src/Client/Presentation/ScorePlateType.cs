/*
 * Kind of plate that this namespace's ScoreInfo carries beside its text.
 */
namespace Client.Presentation;

public enum ScorePlateType
{
    Score = 0,
    Mult = 1,
    Reward = 2,
}
