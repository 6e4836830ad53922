namespace LocalEngine.Core;

/// <summary>
/// One account merge as the modules see it. <see cref="KeptDataOf"/> is the account whose data survives
/// (its game stays); <see cref="DroppedDataOf"/> the account whose data is discarded. The identity that
/// remains signed in is <see cref="SurvivingUser"/>; <see cref="RetiredUser"/> is deleted after the
/// participants have run. {KeptDataOf, DroppedDataOf} and {SurvivingUser, RetiredUser} are the same two ids.
/// </summary>
public sealed record AccountMerge(long KeptDataOf, long DroppedDataOf, long SurvivingUser, long RetiredUser)
{
    /// <summary>True when the kept data has to change owner (it belonged to the retired account).</summary>
    public bool DataChangesOwner => KeptDataOf != SurvivingUser;
}
