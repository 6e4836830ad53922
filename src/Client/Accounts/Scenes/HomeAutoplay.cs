using Client.Session.Options;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Logging;

namespace Client.Accounts.Scenes;

/// <summary>Under the developer's autoplay the home scene presses Play by itself, so the game starts unattended.</summary>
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
