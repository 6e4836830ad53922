/*
 * Checks how a scale is derived from screen density, and which setting wins when a document has a
 * fixed Scale, PanelSettings and a ReferenceHeight.
 */
using Runtime.UIDocuments;

namespace Runtime.Tests.UIDocuments;

public sealed class PanelSettingsTests
{
    [Theory]
    [InlineData(110f, 110f, 1f)]
    [InlineData(110f, 220f, 2f)]
    [InlineData(160f, 320f, 2f)]
    [InlineData(110f, 0f, 96f / 110f)]          // an unknown density counts as the fallback
    [InlineData(110f, float.NaN, 96f / 110f)]
    public void A_panel_keeps_its_physical_size_against_the_reference_density(float reference, float screenDpi, float scale)
    {
        var settings = new PanelSettings { ReferenceDpi = reference };
        Assert.Equal(scale, settings.ScaleFor(screenDpi), 4);
    }

    [Fact]
    public void A_document_with_panel_settings_scales_by_them_unless_a_reference_height_is_set()
    {
        Runtime.Platform.AppWindow.SetSize(405, 720);
        var document = new UIDocument { Scale = 3f };
        Assert.Equal(3f, document.Scale);
        // Taking the reference from the screen's own Dpi makes the expected ratio one half without
        // the test fixing a density.
        document.PanelSettings = new PanelSettings { ReferenceDpi = Runtime.Platform.Screen.Dpi * 2f };
        Assert.Equal(0.5f, document.Scale, 4);
        // The reference height overrides the panel settings: the window is 720 high, and 720 / 360
        // = 2.
        document.ReferenceHeight = 360f;
        Assert.Equal(2f, document.Scale, 4);
    }
}
