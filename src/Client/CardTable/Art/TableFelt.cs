using Runtime.Rendering;

namespace Client.CardTable.Art;

/// <summary>The card table's cloth, painted in code (one per scene build: textures belong to their window).</summary>
public static class TableFelt
{
    /// <summary>The table's felt: green with a fine grain, darker towards the edges.</summary>
    public static Texture Create()
    {
        const int size = 256;
        var data = new byte[size * size * 4];
        var grain = new Random(3);
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = (x - 127.5f) / 128f;
            var dy = (y - 127.5f) / 128f;
            var shade = (1f - 0.45f * Math.Clamp(dx * dx + dy * dy, 0f, 1f)) * (0.92f + 0.08f * grain.NextSingle());
            var i = (y * size + x) * 4;
            data[i] = (byte)(0.12f * shade * 255f);
            data[i + 1] = (byte)(0.36f * shade * 255f);
            data[i + 2] = (byte)(0.25f * shade * 255f);
            data[i + 3] = 255;
        }
        var texture = Texture.FromPixels(size, size, data, "felt");
        texture.Filter = TextureFilter.Bilinear;
        return texture;
    }
}
