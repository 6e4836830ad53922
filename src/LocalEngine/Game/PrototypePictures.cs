using LocalEngine.Content;

namespace LocalEngine.Game;

/// <summary>
/// The picture (an issued seed file of the object store) each zibbet prototype wears: prototypes take the formats in
/// turn (PNG, JPEG, GIF, WebP by proto id), so a game's zibbets exercise every media road of the client.
/// </summary>
internal static class PrototypePictures
{
    private static readonly Lazy<string[][]> ByFormat = new(() =>
    {
        var groups = ContentSeeder.IssuedFileKeysByFormat().ToArray();
        return groups.Length == 0 ? [[]] : groups;
    });

    public static string? FileKeyOf(uint protoId)
    {
        var groups = ByFormat.Value;
        var group = groups[protoId % (uint)groups.Length];
        return group.Length == 0 ? null : group[protoId / (uint)groups.Length % (uint)group.Length];
    }
}
