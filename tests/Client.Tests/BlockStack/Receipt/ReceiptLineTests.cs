using System.Numerics;
using Client.BlockStack.Receipt;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Platform;
using Runtime.Timing;

namespace Client.Tests.BlockStack.Receipt;

/// <summary>The receipt's lines as the receipt's own template lays them out on the game's canvas.</summary>
[Collection(Presentation.PresentationLoopCollection.Name)]
public sealed class ReceiptLineTests : IDisposable
{
    private readonly GameLoop _loop = new(new ManualFrameClock(0.1));
    private readonly FinalTextUI _receipt;

    public ReceiptLineTests()
    {
        AppWindow.SetSize(405, 720);
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>(c => c.ReferenceResolution = new Vector2(405, 720));
        _receipt = ReceiptTemplate.Build(canvas, null);
        _loop.RunFrames(1);
    }

    public void Dispose() => _loop.Dispose();

    private FinalResultTemplate Line(string name)
    {
        var line = SceneObject.Instantiate<FinalResultTemplate>(_receipt._finalResultTemplate!, _receipt._invoiceContainer!);
        line.Init(new ResultInfo { Count = "1", Name = name, Value = "x1.5" });
        _loop.RunFrames(1);
        return line;
    }

    // The copying zibbet's description is the longest of the catalogue: at the smallest size it still ran into the
    // value column. A short one keeps the one-line row.
    [Theory]
    [InlineData("+2 Mult", false)]
    [InlineData("X1.5 Mult when the combination holds a pair", false)]
    [InlineData("Turns the last unscored played card into a copy of the first scored card; the score counts the copy; used up", true)]
    public void A_name_too_long_for_its_column_wraps_on_a_taller_line_and_stays_out_of_the_value_column(string name, bool wraps)
    {
        var line = Line(name);
        var row = line.SceneObject.GetComponent<RectTransform>()!;
        Assert.Equal(wraps ? FinalResultTemplate.WrappedLineHeight : 18f, row.SizeDelta.Y);
        var laidOut = line._name!.ForceLayout();
        Assert.True(laidOut.BoundsMax.X - laidOut.BoundsMin.X <= line._name.Block.Settings.Width + 0.5f,
            $"\"{name}\" is {laidOut.BoundsMax.X - laidOut.BoundsMin.X} wide in a column of {line._name.Block.Settings.Width}");
        Assert.True(laidOut.FontSize >= 7f);
    }
}
