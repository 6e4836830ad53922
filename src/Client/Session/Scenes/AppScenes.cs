using Client.DevTools;
using Client.Presentation.Tooltips;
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

    public static IReadOnlyList<string> Names =>
        [Loading, Bootstrap, Register, Home, Entry, Game, TablePreview, PointerLab, TextLab, DevTools.WidgetGallery.SceneName, .. Extra.Select(e => e.Name)];

    /// <summary>Builders of the layers above that take the place of a scene of this table, by name (set when the
    /// app's code loads). The bootstrap has none of its own: sign-in belongs to the accounts.</summary>
    public static Dictionary<string, Action<Scene>> Overrides { get; } = new(StringComparer.Ordinal);

    /// <summary>Scenes of the layers above, added after this table's own.</summary>
    public static List<(string Name, Action<Scene> Build)> Extra { get; } = [];

    private static Action<Scene> Pick(string name, Action<Scene> own) => Overrides.GetValueOrDefault(name, own);

    public static SceneTable Create()
    {
        var table = new SceneTable();
        table.Add(Loading, scene => LoadingScene.Build(scene, new SceneReference(Bootstrap)));
        table.Add(Bootstrap, Pick(Bootstrap, static _ => throw new InvalidOperationException("[AppScenes] No bootstrap scene was installed")));
        table.Add(Register, Pick(Register, scene => PlaceholderScene.Build(scene, "Sign in", new SceneReference(Bootstrap))));
        table.Add(Home, Pick(Home, scene => PlaceholderScene.Build(scene, "ZibbetGame", new SceneReference(Entry))));
        table.Add(Entry, scene => TeamSelectionScreen.BuildEntryScene(scene, new SceneReference(Game)));
        table.Add(Game, GameScene.Build);
        table.Add(TablePreview, DevTools.TablePreview.Build);
        table.Add(PointerLab, DevTools.PointerLab.Build);
        table.Add(TextLab, DevTools.TextLab.Build);
        table.Add(DevTools.WidgetGallery.SceneName, DevTools.WidgetGallery.Build);
        foreach (var (name, build) in Extra) table.Add(name, build);
        return table;
    }
}
