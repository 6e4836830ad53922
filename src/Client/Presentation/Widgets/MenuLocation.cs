namespace Client.Presentation.Widgets;

/// <summary>The panel of a game view an element belongs to; it runs only while that panel is open.</summary>
internal enum MenuLocation
{
    None = 0,
    MainMenu = 1,
    Shop = 2,
    Session = 3,
    Deck = 4,
}
