namespace Client.BlockStack.Replay;

/// <summary>
/// What the replay asks of a view's attack presentation before it shows a stored block: no attack zibbets left on
/// the table and the default attack state. The attack presentation implements it.
/// </summary>
public interface IReplayAttackReset
{
    void RemoveAllZibbets();

    void ChangeStateToDefault();
}
