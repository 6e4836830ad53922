/*
 * Checks that a follower gets the open and close events of its own panel, none from the other
 * panels, and nothing after its scene object is destroyed. One theory runs for four panels, each
 * given as a location with the two actions that raise its events.
 */
using Client.Presentation.Widgets;
using Client.Session.Hubs;
using Runtime.Core;

namespace Client.Tests.Presentation.Widgets;

/// <summary>A component follows its panel's opening and closing until it is destroyed.</summary>
public sealed class MenuWindowEventsTests : TextLoopTest
{
    /// <summary>
    /// An empty component is enough, as only its lifetime matters here.
    /// </summary>
    private sealed class Listener : Component
    {
    }

    // The panel by its MenuLocation value (the enumeration is internal to the presentation kit).
    public static TheoryData<int, Action<LocalUIEvents>, Action<LocalUIEvents>> Panels => new()
    {
        { (int)MenuLocation.MainMenu, e => e.RaiseMenuOpened(), e => e.RaiseMenuClosed() },
        { (int)MenuLocation.Shop, e => e.RaiseShopOpened(), e => e.RaiseShopClosed() },
        { (int)MenuLocation.Session, e => e.RaiseSessionInfoOpen(), e => e.RaiseSessionInfoClose() },
        { (int)MenuLocation.Deck, e => e.RaiseShowDeckClicked(), e => e.RaiseHideDeckClicked() },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void The_panel_is_followed_until_its_follower_is_destroyed(int location, Action<LocalUIEvents> open, Action<LocalUIEvents> close)
    {
        var events = new LocalUIEvents();
        var listener = new SceneObject("listener").AddComponent<Listener>();
        var (opened, closed) = (0, 0);
        // The callbacks count into the local variables, so later checks see extra calls as well as
        // missing ones.
        MenuWindowEvents.Follow(listener, events, (MenuLocation)location, () => opened++, () => closed++);

        open(events);
        close(events);
        Assert.Equal((1, 1), (opened, closed));
        // Another panel's events are not this one's.
        foreach (var other in Panels.Where(row => !Equals(row[0], location)))
        {
            ((Action<LocalUIEvents>)other[1])(events);
            ((Action<LocalUIEvents>)other[2])(events);
        }
        Assert.Equal((1, 1), (opened, closed));

        SceneObject.Destroy(listener.SceneObject);
        // Runs a frame so that the destruction is carried out before the events are raised again.
        Loop.RunFrame();
        open(events);
        close(events);
        // Still one each: the calls after the destruction must not reach the callbacks.
        Assert.Equal((1, 1), (opened, closed));
    }
}
