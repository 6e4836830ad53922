namespace Client.Backend.Records;

/// <summary>
/// Catalogue ids of the zibbets the client treats by id: the attacks whose effects it presents, the instant attack it
/// plays, and the defences. Every other zibbet is only data (its price, picture and description come with it).
/// </summary>
public static class ZibbetIds
{
    /// <summary>Hit hand cards glow red and go to the trash.</summary>
    public const uint RedCards = 123;
    /// <summary>The discard pile is struck.</summary>
    public const uint DiscardStrike = 124;
    /// <summary>The own block's limit rises.</summary>
    public const uint LimitRaise = 125;
    /// <summary>The played layout's best combination loses its multiplier.</summary>
    public const uint ComboBan = 126;
    /// <summary>Hit hand cards are chained (with a shake).</summary>
    public const uint ChainedCards = 127;
    /// <summary>The hand is dealt face down.</summary>
    public const uint FlippedCards = 128;
    /// <summary>The discard pile dissolves and comes back with fewer discards.</summary>
    public const uint DiscardLoss = 129;
    /// <summary>Extra hand cards are dealt, then burned.</summary>
    public const uint ExtraCards = 130;
    /// <summary>Acts through the run information's played combinations.</summary>
    public const uint PlayedCombination = 131;
    /// <summary>Combinations are restricted against the permanent multipliers.</summary>
    public const uint RestrictedCombinations = 132;
    /// <summary>Hit hand cards are chained (without a shake).</summary>
    public const uint HeavyChainedCards = 135;
    /// <summary>The balance is taken in a coin cloud.</summary>
    public const uint BalanceTheft = 136;
    /// <summary>The hand is turned face down and shuffled.</summary>
    public const uint HandFlip = 139;
    /// <summary>The whole hand is chained: buying is locked, or the hand is played at once.</summary>
    public const uint HandLock = 140;
    /// <summary>The own block's limit rises, and the block shows the raised limit.</summary>
    public const uint ShownLimitRaise = 141;
    /// <summary>The instant attack: the victim's own zibbets it hits are chained.</summary>
    public const uint InstantAttack = 142;
    /// <summary>Hit hand cards glow red.</summary>
    public const uint RedGlow = 143;
    /// <summary>The raider, the attack the firewall destroys.</summary>
    public const uint Raider = 144;
    /// <summary>A defence that breaks the attack zibbets free.</summary>
    public const uint Unchainer = 146;
    /// <summary>A defence that burns the attacker's zibbets.</summary>
    public const uint Burn = 147;
    /// <summary>A second defence that breaks the attack zibbets free.</summary>
    public const uint StrongUnchainer = 148;
    /// <summary>The balance is taken in a coin cloud (the stronger theft).</summary>
    public const uint BigBalanceTheft = 200;
    /// <summary>A defence that destroys the raiders.</summary>
    public const uint Firewall = 201;
}
