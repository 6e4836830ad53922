namespace Client.GamePanels.Attacks;

/// <summary>The combat figures beside the stack; the received attack moves the red one.</summary>
public interface ICombatFigures
{
    void StartAnimation(bool isRed);

    void Throw(bool isRed);

    void EndAnimation(bool isRed, bool withTaunt);
}
