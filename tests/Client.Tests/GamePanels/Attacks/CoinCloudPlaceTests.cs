/*
 * Checks where SceneReceivedAttackTable.CoinsStart puts the coin cloud. With a camera and a shown
 * readout, the start is projected back to the screen and compared with the readout's rectangle;
 * otherwise the result has to be CoinsSpawnPos unchanged. InView confirms in both cases that the
 * game camera sees the place.
 */
using System.Numerics;
using Client.GamePanels.Attacks;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.Timing;

namespace Client.Tests.GamePanels.Attacks;

/// <summary>Where the coin cloud of a balance attack starts: on the balance readout as the player sees it.</summary>
public sealed class CoinCloudPlaceTests : IDisposable
{
    private readonly GameLoop _loop = new(new ManualFrameClock(0.05));
    private readonly SceneObject _canvas = PanelTestKit.Canvas();

    public void Dispose() => _loop.Dispose();

    private RectTransform Readout(Vector2 anchor, Vector2 size)
    {
        var obj = new SceneObject("Balance", _canvas);
        return obj.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = r.AnchorMax = anchor;
            r.SizeDelta = size;
        });
    }

    /// <summary>
    /// A point behind the camera can also project to coordinates inside the screen, so the depth
    /// has to be positive as well.
    /// </summary>
    private static bool InView(Camera camera, Vector3 point)
    {
        var screen = camera.WorldToScreenPoint(point);
        return screen.Z > 0f && camera.ContainsScreenPoint(new Vector2(screen.X, screen.Y));
    }

    [Theory]
    // The gameplay bar's balance (its top row near the bottom), a readout at the top left, one in the middle.
    [InlineData(0.52f, 0.12f)]
    [InlineData(0.1f, 0.95f)]
    [InlineData(0.5f, 0.5f)]
    public void The_cloud_starts_at_the_top_edge_of_the_balance_readout_at_the_coins_depth(float x, float y)
    {
        var camera = PanelTestKit.GameCamera();
        var readout = Readout(new Vector2(x, y), new Vector2(110f, 24f));
        // CoinsSpawnPos is only the fallback and must play no part here, as the camera and the
        // readout are both present.
        var table = new SceneReceivedAttackTable { Camera = camera, BalanceReadout = readout, CoinsSpawnPos = new Vector3(9f) };

        var start = table.CoinsStart();

        var seen = camera.WorldToScreenPoint(start);
        var rect = readout.ScreenRect;
        // Horizontally the middle and vertically the top edge of the readout, each to within half
        // a pixel.
        Assert.Equal(rect.Center.X, seen.X, 0.5);
        Assert.Equal(rect.YMax, seen.Y, 0.5);
        Assert.Equal(table.CoinsDepth, start.Z, 0.001);
        Assert.True(InView(camera, start));
    }

    [Fact]
    public void Without_a_camera_or_a_shown_readout_the_cloud_starts_at_the_stage_place_which_the_game_camera_sees()
    {
        var readout = Readout(new Vector2(0.5f, 0.12f), new Vector2(110f, 24f));
        readout.SceneObject.SetActive(false);
        var fallback = ReceivedAttackStage.CoinsSpawnPosition;

        // Both tables get the readout that is switched off. The second also has a camera, so there
        // the hidden readout alone causes the fallback.
        var withoutCamera = new SceneReceivedAttackTable { BalanceReadout = readout, CoinsSpawnPos = fallback }.CoinsStart();
        var hiddenReadout = new SceneReceivedAttackTable { Camera = PanelTestKit.GameCamera(), BalanceReadout = readout, CoinsSpawnPos = fallback }.CoinsStart();

        Assert.Equal((fallback, fallback), (withoutCamera, hiddenReadout));
        Assert.True(InView(PanelTestKit.GameCamera(), fallback));
    }
}
