using Client.Session.Boot;
using Runtime.Scenes;

namespace Client.Session.Scenes;

/// <summary>
/// The session core's scenes, by build index, and the references the scenes open each other by. The app's
/// composition adds the developer scenes after them.
/// </summary>
internal static class AppScenes
{
    public const string Loading = "Loading";
    public const string Bootstrap = "Bootstrap";
    public const string Register = "Register";
    public const string Home = "Home";
    public const string Entry = "Entry";
    public const string Game = "Game";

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
        return table;
    }
}
