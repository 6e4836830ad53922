using Client.Session.Boot;
using Runtime.Core;
using Runtime.Scenes;

namespace Client.Media.Caches;

/// <summary>The image caches' three app hooks: before the first scene the folders are made (and the memory cache
/// becomes the app parameters' image budget), right after it the memory cache is emptied, and at quit the cache
/// cleaner deletes the temporary folder.</summary>
public static class ImageCacheHooks
{
    public static void BeforeFirstScene()
    {
        ApplicationParametersSetter.ImageBudget = new SessionImageBudget();
        PersistentImageLoader.Initialize();
        var keeper = new SceneObject("ImageCaches");
        SceneObject.MarkPersistent(keeper);
        keeper.AddComponent<CacheCleaner>();
        SceneManager.SceneLoaded += ClearWhenFirstSceneLoaded;
    }

    private static void ClearWhenFirstSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        SceneManager.SceneLoaded -= ClearWhenFirstSceneLoaded;
        SessionImageLoader.ClearCache();
    }
}
