using System.Globalization;
using Client.Leaderboards.Prizes;
using Runtime.Rendering;
using Runtime.RichText;

namespace Client.Leaderboards.Rows;

/// <summary>
/// A block row: the block's meshes and three texts (height, name, reward), coloured by the row's rating, or by the
/// player's own colouring when the player's row is only in the top half or below it. Bound again on every reuse, so
/// every text and colour is set on each bind.
/// </summary>
internal sealed class BlockCellView : LeaderboardCellView
{
    private static readonly CultureInfo Prices = CultureInfo.GetCultureInfo("en-US");

    public RichTextLabel? _heightText, _displayNameText, _rewardText;
    public List<MeshRenderer> _meshRenderers = [];
    public LeaderboardBlockColoring selfPlayerColoring;

    public RatingColoring[] _ratingTextures =
    [
        new(Rating.Gold, default), new(Rating.Silver, default), new(Rating.Bronze, default),
        new(Rating.Top10, default), new(Rating.Top50, default), new(Rating.Regular, default),
    ];

    private BlockData? _blockData;
    private Dictionary<Rating, LeaderboardBlockColoring> _ratingTextureCache = [];

    public BlockData? Block => _blockData;

    /// <summary>The colouring applied at the last bind; none when the block has no renderers.</summary>
    public LeaderboardBlockColoring? AppliedColoring { get; private set; }

    protected override void Awake() => InitializeRatingTextureCache();

    private void InitializeRatingTextureCache()
    {
        _ratingTextureCache = [];
        foreach (var entry in _ratingTextures) _ratingTextureCache[entry.rating] = entry.coloring;
    }

    public override void SetData(LeaderboardData data)
    {
        _data = data;
        _blockData = data as BlockData;
        var row = _blockData;
        if (_heightText != null) _heightText.Text = (row?.Height ?? 0).ToString(CultureInfo.InvariantCulture);
        if (_displayNameText != null) _displayNameText.Text = row?.DisplayName ?? "";
        if (_rewardText != null) _rewardText.Text = row?.Reward is > 0 and var reward ? "$" + reward.ToString("N0", Prices) : "";
        ApplyStyle();
    }

    private void ApplyStyle()
    {
        AppliedColoring = null;
        if (_meshRenderers.Count == 0 || _blockData is not { } row) return;
        var coloring = row.IsCurrentUser && row.Rating is Rating.Top50 or Rating.Regular
            ? selfPlayerColoring
            : _ratingTextureCache.GetValueOrDefault(row.Rating);
        ApplyTextColors(coloring);
        ApplyMaterialProperties(coloring);
        AppliedColoring = coloring;
    }

    private void ApplyTextColors(LeaderboardBlockColoring coloring)
    {
        foreach (var text in new[] { _heightText, _displayNameText, _rewardText })
            if (text != null) text.Color = coloring.textColor;
    }

    private void ApplyMaterialProperties(LeaderboardBlockColoring coloring)
    {
        foreach (var renderer in _meshRenderers)
        {
            if (renderer == null) continue;
            var material = renderer.MaterialInstance;
            material.SetColor(RowLooks.ColorProperty, coloring.blockBaseColor);
            material.SetColor(RowLooks.LightColorProperty, coloring.lightColor);
            material.SetFloat(RowLooks.LightIntensityProperty, coloring.lightIntensity);
        }
    }
}
