using Client.Accounts.Tokens;
using Client.Backend.Records;
using Client.Media.Upload;

namespace Client.Content.Store;

/// <summary>What the content screens read of the player and of a record's pictures, safe against missing parts.</summary>
internal static class ContentUser
{
    /// <summary>The signed-in player's user id, or null when no token is stored (nobody's zibbet is then their own).</summary>
    public static string? UserId() => JwtStorage.Load() is { } jwt ? JwtUtils.GetSub(jwt.access_token) : null;

    /// <summary>True when <paramref name="ownerId"/> is the player's: never for an unknown player or owner.</summary>
    public static bool IsOwn(string? ownerId, string? userId) =>
        !string.IsNullOrEmpty(userId) && string.Equals(ownerId, userId, StringComparison.Ordinal);

    /// <summary>The symbol "ads" in any case marks the sponsored coin, which the lists never show.</summary>
    public static bool IsAds(string? symbol) => string.Equals(symbol, "ads", StringComparison.OrdinalIgnoreCase);

    /// <summary>A zibcoin's picture: its poster's poster file; null without a poster.</summary>
    public static string? PosterUrl(Zibcoin coin) =>
        coin.poster is { poster_s3_id: { Length: > 0 } id } p ? S3FileUtils.GetS3FileUrl(id, p.is_issued) : null;

    /// <summary>The team list's picture of a zibcoin: its poster's media file; null without a poster.</summary>
    public static string? PosterFileUrl(Zibcoin coin) =>
        coin.poster is { file_s3_id: { Length: > 0 } id } p ? S3FileUtils.GetS3FileUrl(id, p.is_issued) : null;
}
