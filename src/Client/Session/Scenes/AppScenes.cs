using Runtime.Scenes;

namespace Client.Session.Scenes;

/// <summary>
/// The session core's scenes, by build index, and the references the scenes open each other by. The bootstrap
/// (version gate and sign-in), the register scene and the home scene belong to the accounts above, and the entry scene's team
/// choice to the content screens: the app's composition hands their builders in and adds the other layers' scenes after these.
/// </summary>
internal static class AppScenes
{
    public const string Loading = "Loading";
    public const string Bootstrap = "Bootstrap";
    public const string Register = "Register";
    public const string Home = "Home";
    public const string Entry = "Entry";
    public const string Game = "Game";

    public static SceneTable Create(Action<Scene> bootstrap, Action<Scene> home, Action<Scene, SceneReference> entry, Action<Scene>? register = null)
    {
        ArgumentNullException.ThrowIfNull(bootstrap);
        ArgumentNullException.ThrowIfNull(home);
        ArgumentNullException.ThrowIfNull(entry);
        var table = new SceneTable();
        table.Add(Loading, scene => LoadingScene.Build(scene, new SceneReference(Bootstrap)));
        table.Add(Bootstrap, bootstrap);
        table.Add(Register, register ?? (scene => PlaceholderScene.Build(scene, "Sign in", new SceneReference(Bootstrap))));
        table.Add(Home, home);
        table.Add(Entry, scene => entry(scene, new SceneReference(Game)));
        table.Add(Game, GameScene.Build);
        return table;
    }
}
