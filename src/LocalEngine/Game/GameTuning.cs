namespace LocalEngine.Game;

/// <summary>Balance of the run: prices, rewards and limits. Defaults are the shipped tuning.</summary>
public sealed class GameTuning
{
    public long StartingBalance { get; set; } = 4;
    public ushort Discards { get; set; } = 5;
    public int ShopSize { get; set; } = 3;
    public int OwnedLimit { get; set; } = 7;
    public ulong RerollBaseCost { get; set; } = 2;
    public ulong RerollCostStep { get; set; } = 1;
    public float BaseRewardStart { get; set; } = 2;
    public float BaseRewardPerStep { get; set; } = 1;

    /// <summary>Heights per step of the base reward.</summary>
    public ulong BaseRewardStepHeights { get; set; } = 6;
    public float UnspentDiscardReward { get; set; } = 1;

    /// <summary>Won blocks pay one coin of overdraft fee per this many credit blocks still open.</summary>
    public int CreditsPerFeeCoin { get; set; } = 4;

    public float OverdraftFee(ushort debtCounter) => CreditsPerFeeCoin <= 0 ? 0 : debtCounter / CreditsPerFeeCoin;

    /// <summary>A lost block costs this plus one per four heights; it is taken on credit.</summary>
    public float RetryFeeStart { get; set; } = 1;

    public ushort MaxDebtCounter { get; set; } = 20;
    public int MaxLayoutCards { get; set; } = 5;

    /// <summary>Destroying zibbets leave at least this many cards in the deck.</summary>
    public int MinDeckSize { get; set; } = 20;

    /// <summary>Starting permanent multiplier per combination (HighCard … FlushFive).</summary>
    public float[] BasePermMults { get; set; } = [1, 1.5f, 2, 2.5f, 3, 3, 3.5f, 5, 6, 8, 8, 10, 12];

    /// <summary>Score a block at height H must reach: floor(H³ × 0.25 + 20), in double precision.</summary>
    public static ulong LimitAt(ulong height) => (ulong)Math.Floor((double)height * height * height * 0.25 + 20);

    public float BaseRewardAt(ulong height) => BaseRewardStart + BaseRewardPerStep * (height / BaseRewardStepHeights);

    public float RetryFeeAt(ulong height) => RetryFeeStart + height / 4;

    public ulong RerollCost(ulong rerolls) => RerollBaseCost + RerollCostStep * rerolls;
}
