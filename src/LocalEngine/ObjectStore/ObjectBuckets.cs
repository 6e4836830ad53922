namespace LocalEngine.ObjectStore;

/// <summary>
/// The path prefixes of the store: media not yet issued (where uploads land), issued media, and the zibbet
/// database that the card table reads game zibbets from.
/// </summary>
public static class ObjectBuckets
{
    public const string Temporary = "zibbets-temp";
    public const string Issued = "zibbets-issued";
    public const string Database = "zibbets-database";

    public static readonly IReadOnlyList<string> All = [Temporary, Issued, Database];

    public static bool IsKnown(string bucket) => bucket is Temporary or Issued or Database;
}
