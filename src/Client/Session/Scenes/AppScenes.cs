using Client.DevTools;
using Client.Presentation.Tooltips;
using Client.Session.Boot;
using Runtime.Scenes;

namespace Client.Session.Scenes;

/// <summary>The scene table of the game, by build index, and the references the scenes open each other by.</summary>
internal static class AppScenes
{
    public const string Loading = "Loading";
    public const string Bootstrap = "Bootstrap";
    public const string Register = "Register";
    public const string Home = "Home";
    public const string Entry = "Entry";
    public const string Game = "Game";
    public const string TablePreview = "TablePreview";
    public const string PointerLab = "pointer-lab";
    public const string TextLab = DevTools.TextLab.SceneName;

    public static IReadOnlyList<string> Names { get; } = [Loading, Bootstrap, Register, Home, Entry, Game, TablePreview, PointerLab, TextLab, DevTools.WidgetGallery.SceneName, DevTools.MediaLab.SceneName, DevTools.CardTableLab.SceneName];

    public static SceneTable Create()
    {
        var table = new SceneTable();
        table.Add(Loading, scene => LoadingScene.Build(scene, new SceneReference(Bootstrap)));
        // Until sign-in exists the bootstrap signs in as a guest and skips the home scene.
        table.Add(Bootstrap, scene => BootstrapController.Build(scene, new SceneReference(Entry)));
        table.Add(Register, scene => PlaceholderScene.Build(scene, "Sign in", new SceneReference(Bootstrap)));
        table.Add(Home, scene => PlaceholderScene.Build(scene, "ZibbetGame", new SceneReference(Entry)));
        table.Add(Entry, scene => TeamSelectionScreen.BuildEntryScene(scene, new SceneReference(Game)));
        table.Add(Game, GameScene.Build);
        table.Add(TablePreview, DevTools.TablePreview.Build);
        table.Add(PointerLab, DevTools.PointerLab.Build);
        table.Add(TextLab, DevTools.TextLab.Build);
        table.Add(DevTools.WidgetGallery.SceneName, DevTools.WidgetGallery.Build);
        table.Add(DevTools.MediaLab.SceneName, DevTools.MediaLab.Build);
        table.Add(DevTools.CardTableLab.SceneName, DevTools.CardTableLab.Build);
        return table;
    }
}
