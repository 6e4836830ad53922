namespace Client.Backend.Records;

/// <summary>The refused zibcoin.</summary>
internal sealed class RefuseZibcoinResponse : Zibcoin;
