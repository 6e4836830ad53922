using Client.CardTable.Scoring;

namespace Client.Sound.Effects;

/// <summary>
/// The scoring animation's cues played by the scene's effect player: each count asks for the next step of its own
/// counter (a semitone higher each time), and nothing sounds in a scene without a player.
/// </summary>
public sealed class ScoringSoundCues : IScoringSounds
{
    /// <summary>The index that asks a count cue for its counter's next step.</summary>
    private const int NextStep = -1;

    public void ResetZibbetCounter() => SFXPlayer.Instance?.ResetZibbetCounter();

    public void PlayZibbetShakeSound() => SFXPlayer.Instance?.PlayZibbetShakeSound();

    public void PlayZibbetCountSound() => SFXPlayer.Instance?.PlayZibbetCountSound(NextStep);

    public void PlayCardCountSound() => SFXPlayer.Instance?.PlayCardCountSound(NextStep);

    public void PlayZibbetDisappearSound() => SFXPlayer.Instance?.PlayZibbetDisappearSound();
}
