using System.Collections;
using Client.CardTable.Cards;
using Client.GamePanels.Multiplayer;

namespace Client.GamePanels.Attacks;

/// <summary>How the victim's table treats one attack zibbet, by catalogue id (see <see cref="AttackPresentations.EffectTable"/>).</summary>
/// <param name="Step">The effect's own step after the card's opening; null: none (the closing follows at once).</param>
/// <param name="PeakSeconds">Seconds into the step (at speed 1) when the effect shows most: where a shot of it is taken.</param>
/// <param name="Hits">Which cards the effect works on.</param>
public sealed record AttackEffect(Func<AttackPresentations, MultiplayerEventsVisual, ZibbetCard, IEnumerator>? Step, float PeakSeconds, AttackHits Hits = AttackHits.None);

/// <summary>Which cards an attack zibbet's effect works on.</summary>
[Flags]
public enum AttackHits
{
    None = 0,
    /// <summary>Hand cards the backend names in the attack; its effect shows on them.</summary>
    NamedHandCards = 1,
    /// <summary>Hand cards a developer's hand rebuild deals it (the cards its effect would take).</summary>
    DealtHandCards = 2,
    /// <summary>Own zibbets it targets (a developer's test zibbet stands in the own block's row for it).</summary>
    OwnZibbets = 4,
}
