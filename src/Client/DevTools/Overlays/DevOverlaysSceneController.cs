using Client.Backend.Records;
using Client.DevTools.HandTests;
using Client.Session.Game;
using Runtime.Core;

namespace Client.DevTools.Overlays;

/// <summary>
/// Gives the developer-overlays scene its canned own game and neighbours and holds test mode on while it stands.
/// </summary>
internal sealed class DevOverlaysSceneController : Component
{
    public const string OwnAddress = "zb1q7f3k9x2m4p6r8t0v2w4y6z8a0c2e4g6j8l0n";
    public const ulong OwnHeight = 1204;

    public GameSessionInfoHolder? Session;
    public DebugShowInfo? Info;

    protected override void Awake()
    {
        if (Session != null)
        {
            Session.Info.LocalGameAddress = OwnAddress;
            Session.Info.CurrentGameData = new GameData { address = OwnAddress, height = OwnHeight, rngSeed = "8f3a61c2d94e07b5a1c0" };
        }
        if (Info != null) Info.Neighbours = static (_, direction, _, limit) => Task.FromResult(Neighbours(direction, limit));
        GameTestRunner.SetTestMode(true);
    }

    protected override void OnDestroy() => GameTestRunner.SetTestMode(false);

    /// <summary>The neighbours as a backend lists them: nearest first, above (direction 1) or below the own game.</summary>
    internal static List<GameIndex> Neighbours(ushort direction, ulong limit) =>
        Enumerable.Range(1, (int)Math.Min(limit, 5)).Select(i => new GameIndex
        {
            height = direction == 1 ? OwnHeight + (ulong)i : OwnHeight - (ulong)i,
            address = "zb1q" + ((uint)(0x9e3779b9u * (uint)(i + direction * 7))).ToString("x8", System.Globalization.CultureInfo.InvariantCulture) + "k2m4p6r8t0v2w4y6z8a0c2",
        }).ToList();
}
