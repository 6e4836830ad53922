using System.Numerics;
using Client.CardTable.Table;
using Client.CardTable.Templates;
using Client.GamePanels.Intake;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.Timing;

namespace Client.Tests.GamePanels.Intake;

/// <summary>
/// The attack description (the picking attack's prompt, the defence's texts) covers no card of the table. Measured in
/// the window: the serial collection, in the game's 405 × 720.
/// </summary>
[Collection(Client.Tests.Presentation.PresentationLoopCollection.Name)]
public sealed class DescriptionPlaceTests : IDisposable
{
    private readonly GameLoop _loop = new(new ManualFrameClock(0.05));

    public DescriptionPlaceTests() => Runtime.Platform.AppWindow.SetSize(405, 720);

    public void Dispose() => _loop.Dispose();

    /// <summary>The GUI height at which the game's camera shows a point of the table's plane at height <paramref name="y"/>.</summary>
    private static float GuiY(Camera camera, float y) => Runtime.Platform.Screen.Height - camera.WorldToScreenPoint(new Vector3(0f, y, 0f)).Y;

    [Fact]
    public void The_description_plate_lies_on_the_felt_between_the_played_layout_and_the_hand()
    {
        var camera = PanelTestKit.GameCamera();
        var (label, _) = AttackStage.Description(PanelTestKit.Canvas());

        var plate = label.SceneObject.Parent!.GetComponent<RectTransform>()!.ScaledGuiRect;

        var layoutBottom = GuiY(camera, GameTable.LayoutPosition.Y - CardTemplates.Height / 2f);
        var handTop = GuiY(camera, GameTable.HandPosition.Y + CardTemplates.Height / 2f);
        Assert.True(layoutBottom < plate.Y && plate.YMax < handTop, $"{plate} against the layout's bottom {layoutBottom} and the hand's top {handTop}");
    }
}
