using Runtime.Core;

namespace Client.CardTable;

/// <summary>The card's motion component. Minimal for now: whether the card lies face down.</summary>
public sealed class CardAnimationVisuals : Component
{
    public bool _isFliped;
}
