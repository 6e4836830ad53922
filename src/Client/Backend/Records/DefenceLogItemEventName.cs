namespace Client.Backend.Records;

/// <summary>What a defence did.</summary>
public enum DefenceLogItemEventName
{
    SubBalance = 0,
}
