/*
 * Runs the placeholder table scene in a window, compares pictures taken before and after the
 * pointer moves onto a card, and checks the log for the hover and the deal. The picture without
 * the hover has to be taken before the pointer reaches the card. Average then reduces the pixels
 * around the aimed point to one colour per picture, so the change can be measured.
 */
using Client.DevTools;
using Client.Tests.Scenes;
using Client.Tests.Smoke;
using Runtime.Canvas;

namespace Client.Tests.DevTools;

/// <summary>The runtime's placeholder table drawn in a window on the fixed step: the pointer reaches its 3D and 2D parts.</summary>
public sealed class TablePreviewSceneTests
{
    [Fact]
    public void Hovering_a_card_changes_its_colour_and_the_deal_button_clicks()
    {
        var artifacts = RepoPaths.FreshArtifacts("smoke");
        using var app = new SceneFixture(new SceneRunOptions { Scene = "TablePreview", Windowed = true, DrawShotsOnly = true });
        // An empty stretch of felt first: nothing hovers before the picture without the hover.
        app.MoveTo(new System.Numerics.Vector2(8, 560), 30);
        var card = app.UntilFound<HoverHighlight>(60, h => h.SceneObject.Name == "Card3");
        var before = PngImage.Load(app.Shot(Path.Combine(artifacts, "table-before-hover.png")));

        var point = app.Aim(card)[0];
        app.MoveTo(point, 10);
        var after = PngImage.Load(app.Shot(Path.Combine(artifacts, "table-hovered.png")));
        app.Click(app.UntilFound<UIButton>(10, b => b.SceneObject.Name == "Deal Button"));
        var last = PngImage.Load(app.Shot(Path.Combine(artifacts, "table-last-frame.png")));

        Assert.Equal((405, 720), (after.Width, after.Height));
        LabChecks.AssertNotBlank(after);
        LabChecks.AssertNotBlank(last);
        // The aimed point serves as the pixel position in both pictures, so both averages cover
        // the same patch.
        var (x, y) = ((int)point.X, (int)point.Y);
        var (r0, g0, b0) = Average(before, x, y);
        var (r1, g1, b1) = Average(after, x, y);
        var change = Math.Abs(r1 - r0) + Math.Abs(g1 - g0) + Math.Abs(b1 - b0);
        // The change is summed over the three channels: 20 in each makes 60, which still fails.
        Assert.True(change > 60, $"The hovered card kept its colour: ({r0:0},{g0:0},{b0:0}) -> ({r1:0},{g1:0},{b1:0})");
        Assert.True(app.LinesContaining("[TablePreview] Hover: Card3") > 0, app.Tail(40));
        Assert.True(app.LinesContaining("[TablePreview] Dealt") > 0, app.Tail(40));
    }

    /// <summary>
    /// Mean colour of the 9 x 9 square around a point, cut off at the picture's edges: at cx = 2
    /// only columns 0 to 6 count. A square wholly outside leaves n at 0 and gives NaN, which fails
    /// the comparison with 60.
    /// </summary>
    private static (double R, double G, double B) Average(PngImage image, int cx, int cy)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        for (var y = cy - 4; y <= cy + 4; y++)
        for (var x = cx - 4; x <= cx + 4; x++)
        {
            if (x < 0 || y < 0 || x >= image.Width || y >= image.Height) continue;
            var p = image[x, y];
            r += p.R; g += p.G; b += p.B;
            n++;
        }
        return (r / n, g / n, b / n);
    }
}
