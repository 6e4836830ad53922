using Client.Backend.Records;
using Client.Media.Scaling;
using Client.Media.Upload;
using R3;
using Runtime.Logging;
using Runtime.Rendering;

namespace Client.Content.Creation;

// The create operation: the two checks, the pictures scaled and uploaded as JPEG (media first), the create request.
internal sealed partial class ZibbetCreateController
{
    public const int MediaWidth = 1080, MediaHeight = 1920, PosterSide = 1080;
    public const int MediaQuality = 60, PosterQuality = 40;
    public const string MediaFileName = "temp_file.jpg", PosterFileName = "temp_poster.jpg", PictureMime = "image/*";

    private readonly CompositeDisposable _disposables = new();

    /// <summary>A creation runs (from its checks to its end); a second submit meanwhile is ignored.</summary>
    public ReactiveProperty<bool> IsCreating { get; } = new(false);

    /// <summary>The last creation failed before its request (scaling or upload): the submitting step shows the failure
    /// look for it, since the request's own outcome never changes then.</summary>
    public ReactiveProperty<bool> UploadFailed { get; } = new(false);

    /// <summary>Uploads one picture and returns its storage key; tests replace it.</summary>
    internal static Func<Texture, string, int, Task<string>> Upload { get; set; } = S3FileUtils.UploadTexture2DS3Async;

    /// <summary>Scales and uploads the two pictures and sends the create request; ends normally in every case.</summary>
    public async Task CreateZibbet()
    {
        if (IsCreating.Value) return;
        if (Image.Value == null)
        {
            Log.Error("Image is Empty!");
            return;
        }
        if (!IsNotNullString(TokenSymbol.Value) && !IsNotNullString(ZibcoinId.Value))
        {
            Log.Error("TokenSymbol and ZibcoinId are both Empty!");
            return;
        }
        var mutation = Store?.CreateZibbetMutation;
        // This submit's outcome, not the last one's, decides the look.
        mutation?.Reset();
        UploadFailed.Value = false;
        IsCreating.Value = true;
        Texture? media = null, poster = null;
        try
        {
            media = ImageUtils.ResizeImage(File.Value ?? throw new InvalidOperationException("[ZibbetCreateController] no media picture to scale"), MediaWidth, MediaHeight);
            poster = ImageUtils.ResizeImage(Poster.Value ?? throw new InvalidOperationException("[ZibbetCreateController] no poster to scale"), PosterSide, PosterSide);
            var fileKey = await Upload(media, MediaFileName, MediaQuality);
            var posterKey = await Upload(poster, PosterFileName, PosterQuality);
            if (IsNotNullString(fileKey) && IsNotNullString(posterKey) && mutation != null)
                await mutation.Mutate(BuildRequest(fileKey, posterKey));
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Error("File S3 upload failed!");
            Log.Warning("[ZibbetCreateController] " + e.Message);
            if (IsAlive) UploadFailed.Value = true;
        }
        finally
        {
            if (media != null && !ReferenceEquals(media, File.Value)) media.Dispose();
            if (poster != null && !ReferenceEquals(poster, Poster.Value)) poster.Dispose();
            if (IsAlive) IsCreating.Value = false;
        }
    }

    /// <summary>The create request of the wizard's state and the two storage keys.</summary>
    internal CreateZibbetReqData BuildRequest(string fileKey, string posterKey) => new()
    {
        token_symbol = TokenSymbol.Value,
        description = IsNotNullString(Description.Value) ? Description.Value : null,
        file_mime = PictureMime,
        file_s3_id = fileKey,
        poster_mime = PictureMime,
        poster_s3_id = posterKey,
        zibcoin_id = IsNotNullString(ZibcoinId.Value) ? ZibcoinId.Value : null,
        is_public = Type.Value == ZibbetCreatePublicity.Public,
        task = null,
    };
}
