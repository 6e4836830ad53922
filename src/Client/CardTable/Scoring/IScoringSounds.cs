namespace Client.CardTable.Scoring;

/// <summary>The sound player's cues the scoring animation plays; each counter's cue steps its own counter.</summary>
public interface IScoringSounds
{
    void ResetZibbetCounter();

    void PlayZibbetShakeSound();

    void PlayZibbetCountSound();

    void PlayCardCountSound();

    void PlayZibbetDisappearSound();
}
