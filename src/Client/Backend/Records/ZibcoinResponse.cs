namespace Client.Backend.Records;

/// <summary>One zibcoin.</summary>
internal sealed class ZibcoinResponse : Zibcoin;
