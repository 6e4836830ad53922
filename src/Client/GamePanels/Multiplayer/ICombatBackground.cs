namespace Client.GamePanels.Multiplayer;

/// <summary>The combat background behind the stack: its contrast rises while attack zibbets are on display.</summary>
public interface ICombatBackground
{
    /// <summary>Tweens the contrast to its maximum (true) or to 0 (false).</summary>
    void AnimateContrast(bool isShow);
}
