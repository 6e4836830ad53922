using Client.Session.Hubs;
using Runtime.Core;

namespace Client.Presentation.Widgets;

/// <summary>The open and close events of a game view's panel, by <see cref="MenuLocation"/>.</summary>
internal static class MenuWindowEvents
{
    /// <summary>
    /// Makes <paramref name="owner"/> hear the opening and the closing of the panel at <paramref name="location"/>
    /// until it is destroyed; nothing for <see cref="MenuLocation.None"/>.
    /// </summary>
    public static void Follow(Component owner, LocalUIEvents events, MenuLocation location, Action opened, Action closed)
    {
        void Hear(Action handler, Action<Action> add, Action<Action> remove) => owner.Subscribe(handler, add, remove);
        switch (location)
        {
            case MenuLocation.MainMenu:
                Hear(opened, h => events.OnMenuOpened += h, h => events.OnMenuOpened -= h);
                Hear(closed, h => events.OnMenuClosed += h, h => events.OnMenuClosed -= h);
                break;
            case MenuLocation.Shop:
                Hear(opened, h => events.OnShopOpened += h, h => events.OnShopOpened -= h);
                Hear(closed, h => events.OnShopClosed += h, h => events.OnShopClosed -= h);
                break;
            case MenuLocation.Session:
                Hear(opened, h => events.OnSessionInfoOpenClicked += h, h => events.OnSessionInfoOpenClicked -= h);
                Hear(closed, h => events.OnSessionInfoCloseClicked += h, h => events.OnSessionInfoCloseClicked -= h);
                break;
            case MenuLocation.Deck:
                Hear(opened, h => events.OnShowDeckClicked += h, h => events.OnShowDeckClicked -= h);
                Hear(closed, h => events.OnHideDeckClicked += h, h => events.OnHideDeckClicked -= h);
                break;
        }
    }
}
