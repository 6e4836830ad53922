namespace Client.Sound.Music;

/// <summary>State of the attack presentation as the sound hears it: nothing, the defence, an opponent's attack
/// shown, or the own attack.</summary>
public enum MultiplayerEventState
{
    Default = 0,
    Defense = 1,
    OpponentAttack = 2,
    Attack = 3,
}
