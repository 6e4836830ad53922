using Client.Session.Game;

namespace Client.GamePanels.Gameplay;

/// <summary>What the gameplay panel drives of the view's hand.</summary>
internal interface IGameplayHand
{
    int SelectedCount { get; }

    /// <summary>Plays the selection as a layout (no calculated block, no earlier multipliers, not forced).</summary>
    Task<GameActionResult> PlayHand();

    /// <summary>Discards the selection for new cards (none given, no cancellation).</summary>
    Task<GameActionResult> DiscardHand();

    void SwitchSortType();
}
