/*
 * Maps each scene name to the function that builds it, with the loading scene continuing to the
 * table preview.
 */
using Client.DevTools;
using Runtime.Scenes;

namespace Client.Session;

/// <summary>The scene table of the game, by build index.</summary>
public static class AppScenes
{
    public const string Loading = "Loading";
    public const string TablePreview = "TablePreview";

    /// <summary>
    /// Keep in step with Create: AppShell prints this list when a requested scene is not in the
    /// table.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = [Loading, TablePreview, DevTools.WidgetGallery.SceneName];

    public static SceneTable Create()
    {
        var table = new SceneTable();
        table.Add(Loading, scene => LoadingScene.Build(scene, next: TablePreview));
        table.Add(TablePreview, DevTools.TablePreview.Build);
        table.Add(DevTools.WidgetGallery.SceneName, DevTools.WidgetGallery.Build);
        return table;
    }
}
