using SkiaSharp;

namespace Client.CardTable.Art.Painting;

/// <summary>Builds an immutable path from drawing commands.</summary>
internal static class Paths
{
    public static SKPath Build(Action<SKPathBuilder> draw)
    {
        using var builder = new SKPathBuilder();
        draw(builder);
        return builder.Detach();
    }
}
