/*
 * Selects the plate colour in ScoreVisuals, which rejects undefined values.
 */
namespace Client.Presentation.Scores;

public enum ScorePlateType
{
    Score = 0,
    Mult = 1,
    Reward = 2,
}
