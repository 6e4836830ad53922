using Client.Presentation.Pointer3D;
using Client.Presentation.Scores;
using Client.Session.Game;
using Runtime.Core;

namespace Client.CardTable;

/// <summary>
/// A card object of the table. Minimal for now: the view it belongs to, its pointer component, its motion
/// component and its tooltip and score-plate bridge. The card table subsystem completes it.
/// </summary>
public abstract class CardBase : Component, IScoredCard
{
    /// <summary>The game view the card belongs to.</summary>
    public BlockSessionContext? BlockSessionContext { get; set; }

    /// <summary>The card's pointer-event component (found on the card's object when not set).</summary>
    public Interactable3D? Interactable { get; set; }

    /// <summary>The card's motion component (face-down flag).</summary>
    public CardAnimationVisuals? AnimationVisuals { get; set; }

    public bool IsFaceDown => AnimationVisuals?._isFliped == true;

    /// <summary>The tooltip and score-plate bridge (found on the card's object when not set).</summary>
    public PoolInfoStorage? PoolInfoStorage { get; set; }

    protected override void Awake()
    {
        Interactable ??= GetComponent<Interactable3D>();
        AnimationVisuals ??= GetComponent<CardAnimationVisuals>();
        PoolInfoStorage ??= GetComponent<PoolInfoStorage>();
        PoolInfoStorage?.Initialize(this);
    }

    /// <summary>Shows the card's score plate with this text and kind.</summary>
    public void ScoreCustomValue(string text, ScorePlateType type)
    {
        if (PoolInfoStorage is not { } bridge) return;
        bridge.ScoreInfo.Value = text;
        bridge.ScoreInfo.Type = type;
        bridge.Score();
    }

    /// <summary>Plays the tooltip's value change to the new description.</summary>
    public void AnimateUpgradeValue(string newDescription) => PoolInfoStorage?.AnimateUpdateValue(newDescription);
}
