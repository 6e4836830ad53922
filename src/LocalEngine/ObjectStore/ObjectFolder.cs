namespace LocalEngine.ObjectStore;

/// <summary>
/// The store's files: one sub-folder per bucket, one file per key. Every path is built from a checked
/// bucket and key and checked again to lie inside the root, so nothing outside it is read or written.
/// Safe for concurrent use: writes go to a unique temporary file that is then moved into place.
/// </summary>
public sealed class ObjectFolder
{
    public ObjectFolder(string root)
    {
        Root = Path.GetFullPath(root);
        foreach (var bucket in ObjectBuckets.All)
            Directory.CreateDirectory(Path.Combine(Root, bucket));
    }

    public string Root { get; }

    public bool Exists(string bucket, string key) => PathOf(bucket, key) is { } p && File.Exists(p);

    /// <summary>The stored bytes, or null when the key is unsafe or absent.</summary>
    public byte[]? Read(string bucket, string key)
    {
        var path = PathOf(bucket, key);
        if (path is null) return null;
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
    }

    public void Write(string bucket, string key, ReadOnlySpan<byte> bytes)
    {
        var path = PathOf(bucket, key) ?? throw new ArgumentException($"[ObjectFolder] unsafe object key: {bucket}/{key}");
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".part";
        using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            f.Write(bytes);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>The file of a key, or null when the bucket is unknown or the key could name anything else.</summary>
    public string? PathOf(string bucket, string key)
    {
        if (!ObjectBuckets.IsKnown(bucket) || !ObjectKey.IsSafe(key)) return null;
        var folder = Path.Combine(Root, bucket) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(folder, key));
        return full.StartsWith(folder, StringComparison.Ordinal) ? full : null;
    }
}
