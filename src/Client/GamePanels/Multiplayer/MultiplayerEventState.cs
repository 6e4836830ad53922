namespace Client.GamePanels.Multiplayer;

/// <summary>The attack state of one game view; listeners get it as its integer value.</summary>
public enum MultiplayerEventState
{
    Default = 0,
    Defense = 1,
    OpponentAttack = 2,
    Attack = 3,
}
