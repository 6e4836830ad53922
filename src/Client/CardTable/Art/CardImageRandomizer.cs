using System.Numerics;
using Client.CardTable.Data;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.Timing;

namespace Client.CardTable.Art;

/// <summary>
/// Shows a random face of the playing-card atlas every 0.2 s while enabled (cards without rank and suit keep
/// flickering through faces). At most one new face per frame; time beyond one interval carries over. The card
/// visuals give it the card's material and switch it on and off.
/// </summary>
public sealed class CardImageRandomizer : Component
{
    private const float _interval = 0.2f;

    internal Material? _material;
    internal float _timer;

    /// <summary>Where the faces are drawn from; the shared generator unless a test sets its own.</summary>
    public Random Random { get; set; } = Random.Shared;

    public void Init(Material material) => _material = material;

    protected override void Update()
    {
        _timer += Time.DeltaTime;
        if (_timer < _interval) return;
        _timer -= _interval;
        int column = Random.Next(0, CardArtLayout.AtlasColumns);
        int row = Random.Next(0, CardArtLayout.AtlasRows);
        _material?.SetVector(CardsTextureStorage.AtlasElementNumbersStr, new Vector4(column, row, 0, 0));
    }
}
