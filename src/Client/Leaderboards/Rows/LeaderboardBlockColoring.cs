using Runtime.Rendering;

namespace Client.Leaderboards.Rows;

/// <summary>The look of a block row: its texts' colour, the block's base colour and its own light.</summary>
internal readonly record struct LeaderboardBlockColoring(Color textColor, Color blockBaseColor, Color lightColor, float lightIntensity);
