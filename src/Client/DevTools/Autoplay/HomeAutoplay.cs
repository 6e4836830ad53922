using Runtime.Canvas;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Tasks;

namespace Client.DevTools.Autoplay;

/// <summary>Under the developer's autoplay the home scene presses Play by itself, so the game starts unattended.</summary>
internal sealed class HomeAutoplay : Component
{
    public UIButton? Play { get; set; }

    /// <summary>The home scene's developer part: with autoplay on, the home screen presses its Play button.</summary>
    public static void AttachIfAsked(SceneObject canvas, UIButton play)
    {
        if (DeveloperOptions.Autoplay) canvas.AddComponent<HomeAutoplay>(h => h.Play = play);
    }

    protected override void Start() => PressPlay().Forget("[HomeAutoplay] Pressing Play");

    private async Task PressPlay()
    {
        await Delay(1f, ignoreTimeScale: true);
        Log.Info("[HomeAutoplay] Pressing Play");
        Play?.Click();
    }
}
