namespace Client.Backend.Records;

/// <summary>One zibcoin.</summary>
public sealed class ZibcoinResponse : Zibcoin;
