namespace Client.Backend;

/// <summary>One zibcoin.</summary>
public sealed class ZibcoinResponse : Zibcoin;
