namespace Client.GamePanels.OwnAttack;

/// <summary>
/// The combat figures as the own attack drives them (the red one: <c>redMBP</c> true). Each move plays its own sound;
/// a scene without figures leaves the moves and the closing pause out.
/// </summary>
public interface ICombatFigures
{
    /// <summary>Pause between a figure entering its end state and the figures being hidden.</summary>
    float EndDelay { get; }

    void StartAnimation(bool redMBP);

    void Telepat(bool redMBP);

    void Throw(bool redMBP);

    void EndAnimation(bool redMBP, bool withTaunt);
}
