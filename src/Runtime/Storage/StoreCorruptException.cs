namespace Runtime.Storage;

/// <summary>A store file that cannot be read back (bad JSON, failed decryption).</summary>
internal sealed class StoreCorruptException(string reason) : Exception(reason);
