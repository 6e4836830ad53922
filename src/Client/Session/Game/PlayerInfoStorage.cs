using Client.Backend.Records;
using Client.Session.Contracts;
using Client.Session.Hubs;
using Runtime.Core;

namespace Client.Session.Game;

/// <summary>
/// What a view's panels need of the current block without asking the game data: the discards left and the
/// block's limit, kept from the view's block-started and remaining-discards events.
/// </summary>
public sealed class PlayerInfoStorage : Component
{
    private IPlayingBlock? _playerBlock;

    /// <summary>The view; set in the scene.</summary>
    public BlockSessionContext? SessionContext { get; set; }

    public int DiscardsCount { get; set; }
    /// <summary>The discards the block started with; a watched game's own discards do not reach <see cref="DiscardsCount"/>.</summary>
    public int DiscardsAtBlockStart { get; set; }
    public ulong Limit { get; set; }
    /// <summary>Intermediate scores of the last scoring animation; -1 is a step without a score row.</summary>
    public List<int> LastIntermediateScores = new();
    public List<MultFormulaInfo> LastMultFormulas = new();
    /// <summary>Per log step of the last scoring animation: the multiplier of the combination it scored, else 0.</summary>
    public List<float> LastComboMultipliers = new();

    public IPlayingBlock? PlayerBlock => _playerBlock;

    public void SetPlayerBlock(IPlayingBlock? playingBlock) => _playerBlock = playingBlock;

    protected override void Awake()
    {
        if (SessionContext?.LocalGameEvents is not { } events) return;
        Subscribe<Action<GameData>>(OnBlockStarted, h => events.OnBlockStarted += h, h => events.OnBlockStarted -= h);
        Subscribe<Action<int>>(UpdateDiscardsCount, h => events.OnRemainingDiscardsChanged += h, h => events.OnRemainingDiscardsChanged -= h);
    }

    public void OnBlockStarted(GameData gameData)
    {
        DiscardsCount = gameData.discards?.available ?? 0;
        DiscardsAtBlockStart = DiscardsCount;
        Limit = gameData.limit;
    }

    public void UpdateDiscardsCount(int discardCount) => DiscardsCount = discardCount;
}
