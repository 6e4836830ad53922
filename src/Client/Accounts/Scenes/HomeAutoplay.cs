using Client.Session.Options;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Logging;

namespace Client.Accounts.Scenes;

/// <summary>In a developer autoplay run the home scene presses Play by itself, so the run reaches the game.</summary>
internal sealed class HomeAutoplay : Component
{
    public UIButton? Play { get; set; }

    protected override void Start()
    {
        if (DeveloperOptions.Autoplay) _ = PressPlay();
    }

    private async Task PressPlay()
    {
        await Delay(1f, ignoreTimeScale: true);
        Log.Info("[HomeAutoplay] Pressing Play");
        Play?.Click();
    }
}
