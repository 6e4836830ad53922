using Client.Backend.Records;

namespace Client.Session.Contracts;

/// <summary>A player's block in the block stack, as the view's context holds it (the block stack implements it).</summary>
public interface IPlayingBlock
{
    /// <summary>The game the block shows.</summary>
    GameData? CurrentGameData { get; }

    /// <summary>A destroyed block counts as no block.</summary>
    bool IsDestroyed { get; }
}
