using Runtime.Core;

namespace Client.CardTable.Data;

/// <summary>
/// The scene's way to the card looks. Every instance makes itself <see cref="Instance"/> when it awakes, so the last
/// one created wins; the instance stays set after it is destroyed (the looks it holds stay valid data).
/// </summary>
public sealed class PlayingCardsTextures : Component
{
    /// <summary>The asset; the game's looks unless the scene sets its own before Awake.</summary>
    public CardsTextureStorage? _cardsTextureStorage;

    public static PlayingCardsTextures? Instance { get; private set; }

    public CardsTextureStorage CardsTextureStorage => _cardsTextureStorage ??= CardsTextureStorage.CreateDefault();

    protected override void Awake() => Instance = this;
}
