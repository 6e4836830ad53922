using Runtime.Canvas;
using Runtime.Core;

namespace Client.GamePanels.PanelKit;

/// <summary>The panels' click bindings: a button the scene left unset binds nothing.</summary>
internal static class PanelClicks
{
    /// <summary>Calls <paramref name="handler"/> on each click of <paramref name="button"/> until <paramref name="owner"/> is destroyed.</summary>
    public static void Bind(Component owner, UIButton? button, Action handler)
    {
        if (button != null) owner.Subscribe(handler, h => button.OnClick += h, h => button.OnClick -= h);
    }
}
