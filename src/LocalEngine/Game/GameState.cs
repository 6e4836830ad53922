using System.Text.Json.Serialization;

namespace LocalEngine.Game;

/// <summary>
/// What the engine keeps of one game: the wire view plus the rule state the wire does not show
/// (the whole deck, the permanent multipliers, the retry attempt, the credit taken).
/// </summary>
public sealed class GameState
{
    [JsonPropertyName("data")] public GameData Data { get; set; } = new();

    /// <summary>Every card the player owns; the block's draw pile is this minus hand and discards.</summary>
    [JsonPropertyName("full_deck")] public List<Card> FullDeck { get; set; } = [];

    /// <summary>Permanent multiplier per combination; missing entries count as 1.</summary>
    [JsonPropertyName("perm_mults")] public SortedDictionary<int, float> PermMults { get; set; } = [];

    /// <summary>How many times the block at this height was lost; part of the block's random stream.</summary>
    [JsonPropertyName("attempt")] public ulong Attempt { get; set; }

    [JsonPropertyName("debt_counter")] public ushort DebtCounter { get; set; }

    /// <summary>Blocks won while each owned progressive zibbet was held are folded into its value.</summary>
    [JsonPropertyName("blocks_played")] public ulong BlocksPlayed { get; set; }

    public GameState Clone() => GameJson.Clone(this);

    /// <summary>Every combination but None with its permanent multiplier (what "get_permanent_combos" answers).</summary>
    public SortedDictionary<int, float> PermMultMap(GameTuning tuning)
    {
        var map = new SortedDictionary<int, float>();
        for (int c = 0; c < (int)Combination.None; c++) map[c] = MultOf(c, tuning);
        return map;
    }

    /// <summary>Permanent multiplier of a combination, the tuning's starting value when never raised.</summary>
    public float MultOf(int combination, GameTuning tuning) => PermMults.TryGetValue(combination, out var m)
        ? m
        : combination >= 0 && combination < tuning.BasePermMults.Length ? tuning.BasePermMults[combination] : 1f;
}
