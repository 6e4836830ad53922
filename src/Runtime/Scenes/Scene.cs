using Runtime.Core;

namespace Runtime.Scenes;

/// <summary>
/// One open (or once open) scene: its name, build index (-1 for scenes not from the table: the start scene and the
/// persistent scene) and its root objects in order. A scene is loaded from its activation until it is unloaded; an
/// unloaded scene keeps its name and index but has no objects.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];

    internal Scene(string name, int buildIndex, bool persistent = false)
    {
        Name = name;
        BuildIndex = buildIndex;
        IsPersistent = persistent;
    }

    public string Name { get; }

    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>The scene that holds objects marked persistent; never unloaded.</summary>
    public bool IsPersistent { get; }

    /// <summary>A copy of the root objects in order.</summary>
    public IReadOnlyList<SceneObject> RootObjects => _roots.ToArray();

    public int RootCount => _roots.Count;

    /// <summary>Creates a root object in this scene (use inside a scene factory or for additive scenes).</summary>
    public SceneObject CreateObject(string name) => new(name, this);

    /// <summary>Instantiates a template as a root of this scene.</summary>
    public SceneObject Instantiate(Template template)
    {
        var loop = GameLoop.Current;
        using (loop.Scenes.BuildInto(this)) return SceneObject.Instantiate(template);
    }

    /// <summary>Moves a root object (and its tree) into this scene.</summary>
    public void MoveHere(SceneObject root)
    {
        if (!IsLoaded) throw new InvalidOperationException($"[Scene] Cannot move '{root.Name}' into {this}: it is not loaded");
        root.MoveToScene(this);
    }

    public override string ToString() => $"Scene '{Name}' ({BuildIndex})";

    internal List<SceneObject> RootList => _roots;

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int IndexOfRoot(SceneObject obj) => _roots.IndexOf(obj);
}
