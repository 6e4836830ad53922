using Client.GamePanels.PanelKit;
using Client.Session.Game;
using Runtime.Canvas;
using Runtime.Core;

namespace Client.Tests.GamePanels;

/// <summary>The sounds a panel played, in order.</summary>
internal sealed class RecordedSounds : IPanelSounds
{
    public List<string> Played { get; } = new();

    public void NotEnoughMoney() => Played.Add("not enough money");

    public void BuyItem() => Played.Add("buy");

    public void SellItem() => Played.Add("sell");

    public void ComboTabSwitch() => Played.Add("tab switch");

    public void DeckModeSwitch() => Played.Add("deck mode");
}

/// <summary>A view context and a portrait canvas for building panels in a headless loop.</summary>
internal static class PanelTestKit
{
    public static BlockSessionContext Context(GameSessionController.GameMode mode = GameSessionController.GameMode.Game)
    {
        var context = new SceneObject("View").AddComponent<BlockSessionContext>();
        context.Mode = mode;
        return context;
    }

    /// <summary>The game scene's camera: straight in front of the table, looking down -z.</summary>
    public static Runtime.Rendering.Camera GameCamera()
    {
        var obj = new SceneObject("Camera");
        obj.Transform.Position = new System.Numerics.Vector3(0f, 0f, Client.CardTable.Table.GameTable.CameraDistance);
        obj.Transform.LookAt(System.Numerics.Vector3.Zero);
        return obj.AddComponent<Runtime.Rendering.Camera>(c => c.FieldOfView = 50f);
    }

    public static SceneObject Canvas()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>(c => c.ReferenceResolution = new System.Numerics.Vector2(405, 720));
        return canvas;
    }
}
