namespace Client.Sound.Cards;

/// <summary>What a card's motion in one frame asks to sound.</summary>
internal enum FlyStep
{
    None,
    Whoosh,
    Click,
}
