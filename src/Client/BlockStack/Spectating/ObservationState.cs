namespace Client.BlockStack.Spectating;

/// <summary>What the spectating component is doing. Only None, Loading and LocalObservation are ever entered.</summary>
public enum ObservationState
{
    None = 0,
    Loading = 1,
    LocalObservation = 2,
    FilteredList = 3,
    PlayerGames = 4,
    Playback = 5,
}
