using Client.Presentation.Pointer3D;
using Client.Session.Game;

namespace Client.Presentation.Scores;

/// <summary>What the tooltip and score-plate bridge reads of its card (the card table's card object implements it).</summary>
public interface IScoredCard
{
    /// <summary>The game view the card belongs to.</summary>
    BlockSessionContext? BlockSessionContext { get; }

    /// <summary>The card's pointer-event component.</summary>
    Interactable3D? Interactable { get; }

    /// <summary>True while the card lies face down: its scene-bound show handlers stay quiet.</summary>
    bool IsFaceDown { get; }
}
