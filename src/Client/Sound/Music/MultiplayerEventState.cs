namespace Client.Sound.Music;

/// <summary>State of the attack presentation as the music hears it: the own attack, an opponent's attack shown,
/// the defence, or nothing.</summary>
public enum MultiplayerEventState
{
    Default = 0,
    Attack = 1,
    OpponentAttack = 2,
    Defense = 3,
}
