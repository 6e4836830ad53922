/*
 * Raises a panel event on the game's LocalUIEvents and follows the local position of the shake's
 * parent object through the nudge and back to rest. The test class is created anew for each case,
 * so each event starts from a fresh, still camera.
 */
using Client.GamePanels.Shake;
using Client.Session.Hubs;
using Client.Tests.Session;
using Runtime.Logging;

namespace Client.Tests.GamePanels;

/// <summary>The game view's camera as its shop, run information and deck panels open and close.</summary>
public sealed class PanelShakeTests : IDisposable
{
    private readonly GameSceneWorld _game = new(sound: false);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// These names must match the cases in Raise.
    /// </summary>
    public static TheoryData<string> PanelEvents => ["shop opened", "shop closed", "run information opened", "run information closed", "deck shown", "deck hidden"];

    private static void Raise(LocalUIEvents events, string panelEvent)
    {
        switch (panelEvent)
        {
            case "shop opened": events.RaiseShopOpened(); break;
            case "shop closed": events.RaiseShopClosed(); break;
            case "run information opened": events.RaiseSessionInfoOpen(); break;
            case "run information closed": events.RaiseSessionInfoClose(); break;
            case "deck shown": events.RaiseShowDeckClicked(); break;
            // Takes "deck hidden" and any name without a case, so a new event needs its own case
            // or it would raise this one.
            default: events.RaiseHideDeckClicked(); break;
        }
    }

    [Theory]
    [MemberData(nameof(PanelEvents))]
    public void A_panel_opening_or_closing_nudges_the_view_camera_and_puts_it_back(string panelEvent)
    {
        var shake = (CameraShake)_game.Context.CameraShake!;
        // Read before the event, as it is the reference for both later comparisons.
        var rest = shake._shakeParent!.LocalPosition;
        Assert.False(shake.IsShaking);

        Raise(_game.Context.LocalUIEvents, panelEvent);
        Assert.True(shake.IsShaking);
        // Three frames in, the camera must be displaced; 30 frames later it must be exactly at
        // rest.
        _game.Frames(3);
        Assert.NotEqual(rest, shake._shakeParent.LocalPosition);
        _game.Frames(30);
        Assert.False(shake.IsShaking);
        Assert.Equal(rest, shake._shakeParent.LocalPosition);
        // Catches an event that asks for a shake profile the camera does not have.
        Assert.False(_game.World.Logs.Contains(LogLevel.Error, "The shake camera profile with the specified name was not found"));
    }
}
