using Client.GamePanels.Combat;

namespace Client.GamePanels.OwnAttack;

/// <summary>The scene's single <see cref="CombatAnimations"/> as the own attack drives it.</summary>
internal sealed class SceneCombatFigures(CombatAnimations figures) : ICombatFigures
{
    /// <summary>The scene's figures when it has them.</summary>
    public static ICombatFigures? Current => CombatAnimations.Instance is { IsAlive: true } figures ? new SceneCombatFigures(figures) : null;

    public float EndDelay => figures.EndDelay;

    public void StartAnimation(bool redMBP) => figures.StartAnimation(redMBP);

    public void Telepat(bool redMBP) => figures.Telepat(redMBP);

    public void Throw(bool redMBP) => figures.Throw(redMBP);

    public void EndAnimation(bool redMBP, bool withTaunt) => figures.EndAnimation(redMBP, withTaunt);
}
