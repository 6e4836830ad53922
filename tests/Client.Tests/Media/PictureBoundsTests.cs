using LocalEngine.ObjectStore;
using Runtime.Media;

namespace Client.Tests.Media;

public sealed class PictureBoundsTests
{
    // The engine shares no types with the client; its numbers must stay the client's, or it could store a picture
    // that no client shows.
    [Fact]
    public void The_engine_refuses_uploads_by_the_bounds_the_client_decodes_by()
    {
        var client = DecodeBounds.Default;

        Assert.Equal(
            (client.MaxSide, client.MaxFrames, client.MaxScans),
            (PictureProbe.MaxSide, PictureProbe.MaxFrames, PictureProbe.MaxScans));
        Assert.True(PictureProbe.MaxPixels * 4 <= client.MaxTotalBytes);
    }
}
