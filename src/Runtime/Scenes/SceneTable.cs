namespace Runtime.Scenes;

/// <summary>The scenes the game can load: each has a build index (its position in the table), a unique name and a
/// factory that builds its objects in code. The factory runs when the scene is activated; objects it creates without a
/// parent become roots of that scene.</summary>
public sealed class SceneTable
{
    private readonly List<Entry> _entries = [];

    public int Count => _entries.Count;

    /// <summary>Adds a scene at the next build index and returns that index.</summary>
    public int Add(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(build);
        if (_entries.Any(e => e.Name == name)) throw new ArgumentException($"[SceneTable] Scene '{name}' is already in the table", nameof(name));
        _entries.Add(new Entry(_entries.Count, name, build));
        return _entries.Count - 1;
    }

    public bool TryGet(int buildIndex, out Entry entry)
    {
        if (buildIndex >= 0 && buildIndex < _entries.Count)
        {
            entry = _entries[buildIndex];
            return true;
        }
        entry = default;
        return false;
    }

    public bool TryGet(string name, out Entry entry)
    {
        foreach (var e in _entries)
        {
            if (e.Name == name)
            {
                entry = e;
                return true;
            }
        }
        entry = default;
        return false;
    }

    /// <summary>The build index of the named scene, or -1.</summary>
    public int IndexOf(string name) => TryGet(name, out var e) ? e.BuildIndex : -1;

    public string NameOf(int buildIndex) => TryGet(buildIndex, out var e) ? e.Name : throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "no scene with this build index");

    public readonly record struct Entry(int BuildIndex, string Name, Action<Scene> Build);
}
