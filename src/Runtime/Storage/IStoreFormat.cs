namespace Runtime.Storage;

/// <summary>How a store's JSON text is kept on disk (plain, or encrypted).</summary>
internal interface IStoreFormat
{
    byte[] Encode(byte[] json);

    /// <summary>The JSON bytes; throws <see cref="StoreCorruptException"/> when the file cannot be read back.</summary>
    byte[] Decode(byte[] file);
}
