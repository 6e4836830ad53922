/*
 * Measures the contrast between the shop's text colours and the fills beneath them, and fails
 * below 4.5:1. Flat button faces are checked as colour pairs from a table, while the zibbet price
 * plate is painted and judged by its worst pixel, since its colour may vary across the surface.
 * Both paths end in the same contrast calculation.
 */
using Client.CardTable.Art.Painting;
using Client.CardTable.Visuals;
using Client.GamePanels.PanelKit;
using Client.GamePanels.Shop;
using Runtime.Rendering;
using SkiaSharp;

namespace Client.Tests.GamePanels;

/// <summary>Every price and caption of the shop reads at WCAG AA (4.5:1) at least against what lies under it.</summary>
public sealed class ShopContrastTests
{
    private const double AA = 4.5;

    /// <summary>
    /// Pressed faces are listed apart from lit ones because shading changes the fill while the
    /// caption colour stays the same.
    /// </summary>
    public static TheoryData<string, SKColor, Color> Faces => new()
    {
        { "buy, lit", PanelArt.Gold, ShopPanelUI.LitFaceText },
        { "buy, pressed", PanelArt.Shade(PanelArt.Gold, PanelArt.PressedShade), ShopPanelUI.LitFaceText },
        { "sell, lit", PanelArt.Teal, ShopPanelUI.LitFaceText },
        { "sell, pressed", PanelArt.Shade(PanelArt.Teal, PanelArt.PressedShade), ShopPanelUI.LitFaceText },
        { "reroll, lit", PanelArt.Violet, ShopPanelUI.LitFaceText },
        { "reroll, pressed", PanelArt.Shade(PanelArt.Violet, PanelArt.PressedShade), ShopPanelUI.LitFaceText },
        { "any, disabled", PanelArt.DisabledFill, ShopPanelUI.DisabledFaceText },
        { "shop logo", PanelArt.Gold, ShopPanelUI.LitFaceText },
        { "balance caption", new SKColor(0x25, 0x2C, 0x3D), PanelUi.DimText },
        { "balance", new SKColor(0x25, 0x2C, 0x3D), PanelUi.GoldText },
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void A_button_caption_and_price_read_on_their_face(string what, SKColor face, Color text)
    {
        var ratio = Contrast(text, face);
        Assert.True(ratio >= AA, $"{what}: {ratio:F2}:1");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_zibbet_price_reads_on_every_pixel_of_its_plate_under_the_number(bool selected)
    {
        using var plate = ZibbetArtPainter.PaintPricePlate(selected);
        var text = selected ? CardVisuals.PriceTextOnGold : CardVisuals.PriceTextOnSlate;
        var worst = double.MaxValue;
        // The number sits in the plate's middle, right of the coin.
        for (var y = 12; y < plate.Height - 12; y++)
            for (var x = 48; x < plate.Width - 16; x++)
                worst = Math.Min(worst, Contrast(text, plate.GetPixel(x, y)));
        Assert.True(worst >= AA, $"the {(selected ? "gold" : "slate")} plate: {worst:F2}:1 at worst");
    }

    /// <summary>
    /// Taking the larger luminance as numerator makes the order of the colours irrelevant. Equal
    /// colours give 1, and black on white gives (1 + 0.05) / (0 + 0.05) = 21. Alpha is not read, so
    /// both colours count as opaque.
    /// </summary>
    private static double Contrast(Color text, SKColor under)
    {
        var a = Luminance(text.R, text.G, text.B);
        var b = Luminance(under.Red / 255.0, under.Green / 255.0, under.Blue / 255.0);
        return (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);
    }

    private static double Luminance(double r, double g, double b) => 0.2126 * Channel(r) + 0.7152 * Channel(g) + 0.0722 * Channel(b);

    /// <summary>
    /// Undoes the sRGB curve for a channel in the range 0 to 1, with a linear piece near black; the
    /// luminance weights hold only for linear values.
    /// </summary>
    private static double Channel(double c) => c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
}
