namespace Client.Backend.Records;

/// <summary>The refused zibcoin.</summary>
public sealed class RefuseZibcoinResponse : Zibcoin;
