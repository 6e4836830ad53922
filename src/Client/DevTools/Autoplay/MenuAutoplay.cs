using Client.GamePanels.Menu;
using Runtime.Core;
using Runtime.Tasks;

namespace Client.DevTools.Autoplay;

/// <summary>Under the developer's autoplay the in-game menu presses continue by itself, so the game goes on unattended.</summary>
internal sealed class MenuAutoplay : Component
{
    public MenuUI? Menu { get; set; }

    /// <summary>The in-game menu's developer part: with autoplay on, the menu presses its continue.</summary>
    public static void AttachIfAsked(MenuUI menu)
    {
        if (DeveloperOptions.Autoplay) menu.SceneObject.AddComponent<MenuAutoplay>(a => a.Menu = menu);
    }

    protected override void Start() => PressSoon().Forget("[MenuAutoplay] Pressing continue");

    private async Task PressSoon()
    {
        await FrameTask.DelaySeconds(0.3f, DestroyCancellationToken);
        if (Menu is { } menu) await menu.OnContinueClicked();
    }
}
