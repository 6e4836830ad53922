namespace Client.Session.Game;

/// <summary>Result codes of the hand's discard and play.</summary>
internal enum GameActionResults
{
    Success = 200,
    CardsNotInDeck = 400,
    PlayingScoringAnimation = 401,
    NoCardsSelected = 402,
    UnhandledError = 500,
}
