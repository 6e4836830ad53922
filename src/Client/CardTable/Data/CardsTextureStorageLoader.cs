using Client.CardTable.Art;
using Runtime.Rendering;

namespace Client.CardTable.Data;

/// <summary>
/// Reads the card looks from JSON (<see cref="CardDataJson"/>). Keys are the property names of
/// <see cref="CardsTextureStorage"/>; textures are file names of the generated card art ("dissolve-noise.png");
/// colours are "#RRGGBB[AA]" or [r, g, b(, a)] (HDR values above 1 allowed); pairs are [x, y]. An unknown key or a
/// texture that is not there fails the load with a message naming it.
/// </summary>
public static class CardsTextureStorageLoader
{
    public const string DefaultPath = "cardtable/cards-texture-storage.json";

    /// <summary>The game's looks, with textures from <see cref="CardArt.Shared"/>. Main thread (textures load).</summary>
    public static CardsTextureStorage LoadDefault() => Parse(Runtime.Resources.Resources.ReadText(DefaultPath), DefaultPath, CardArt.Shared.Get);

    /// <summary>Parses the JSON text; <paramref name="textures"/> turns a file name into its texture.</summary>
    public static CardsTextureStorage Parse(string json, string source, Func<string, Texture> textures)
        => CardDataJson.Parse<CardsTextureStorage>(json, source, textures);
}
