using Runtime.Core;

namespace Client.ProceduralMusic.Shared;

/// <summary>How the music engine's components find each other: by type, within the scene of the asking component.</summary>
public static class MusicScene
{
    /// <summary>The first component of type T in <paramref name="from"/>'s scene (inactive objects included), or null.</summary>
    public static T? Find<T>(Component from) where T : class
    {
        foreach (var root in from.SceneObject.Scene.RootObjects)
            if (root.GetComponentInChildren<T>(includeInactive: true) is { } found) return found;
        return null;
    }

    /// <summary>Every component of type T in <paramref name="from"/>'s scene, in scene and hierarchy order.</summary>
    public static List<T> FindAll<T>(Component from) where T : class
    {
        var all = new List<T>();
        foreach (var root in from.SceneObject.Scene.RootObjects) all.AddRange(root.GetComponentsInChildren<T>(includeInactive: true));
        return all;
    }
}
