namespace Client.Backend;

/// <summary>The refused zibcoin.</summary>
public sealed class RefuseZibcoinResponse : Zibcoin;
