namespace Client.Accounts.Nickname;

/// <summary>The two wheels' positions; a random pick draws each wheel on its own, so a pair can repeat.</summary>
internal sealed class NicknameChoice
{
    private readonly Random _random;

    public NicknameChoice(Random? random = null) => _random = random ?? Random.Shared;

    public int NameIndex { get; set; }
    public int SubnameIndex { get; set; }

    public string CurrentName => NicknameWords.Adjectives[NameIndex];
    public string CurrentSubname => NicknameWords.Nouns[SubnameIndex];

    public void RandomNickname()
    {
        NameIndex = _random.Next(NicknameWords.Adjectives.Count);
        SubnameIndex = _random.Next(NicknameWords.Nouns.Count);
    }
}
