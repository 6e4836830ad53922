using System.Numerics;
using Runtime.Scenes;

namespace Runtime.Core;

/// <summary>
/// A named object in a scene: an active flag, a place in the parent/child tree (children in sibling order), a
/// <see cref="Core.Transform"/> and components. A new root object goes into the scene being built, else the active
/// scene. Destruction takes effect at the end of the frame; from then on the object is not alive
/// (<see cref="SceneObjectExtensions.Alive(SceneObject?)"/> is false). Main thread only.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private SceneObject? _parent;
    private Scene _scene;
    internal bool ActiveInHierarchyCached;
    internal bool Destroyed;
    internal bool DestroyRequested;

    /// <summary>
    /// Counts the changes of what the object trees look like to a walk over them: children added, removed or reordered,
    /// components added or removed, objects activated or deactivated, components becoming live or not. A walk that
    /// remembers the count it was made at is still true while the count stands (the canvases' draw order walks once
    /// for a frame's pointer, 3D pointer and drawing). Main thread.
    /// </summary>
    internal static int StructureVersion { get; private set; }

    internal static void MarkStructureChanged() => StructureVersion++;

    /// <summary>Sets a field that a walk over the trees reads, counting the change when there is one.</summary>
    internal static void SetStructural<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        MarkStructureChanged();
    }

    /// <summary>Creates an active object as the last child of <paramref name="parent"/>, or as a root of the scene being
    /// built (else the active scene) when no parent is given.</summary>
    public SceneObject(string name = "SceneObject", SceneObject? parent = null)
    {
        Name = name;
        Loop = parent?.Loop ?? GameLoop.Current;
        Transform = new Transform(this);
        if (parent != null)
        {
            parent.ThrowIfDestroyed();
            _scene = parent._scene;
            _parent = parent;
            parent._children.Add(this);
            MarkStructureChanged();
            ActiveInHierarchyCached = parent.ActiveInHierarchyCached;
            DestroyRequested = parent.DestroyRequested; // goes with the parent at the end of the frame
        }
        else
        {
            _scene = Loop.Scenes.SceneForNewObjects;
            _scene.AddRoot(this);
            ActiveInHierarchyCached = _scene.IsLoaded;
        }
    }

    internal SceneObject(string name, Scene scene)
    {
        Name = name;
        Loop = GameLoop.Current;
        Transform = new Transform(this);
        _scene = scene;
        scene.AddRoot(this);
        ActiveInHierarchyCached = scene.IsLoaded;
    }

    internal GameLoop Loop { get; }

    public string Name { get; set; }

    /// <summary>Free text for grouping objects (the game uses it like a tag); not interpreted by the runtime.</summary>
    public string Tag { get; set; } = "";

    public Transform Transform { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active, in a loaded scene.</summary>
    public bool ActiveInHierarchy => ActiveInHierarchyCached;

    /// <summary>False once destroyed (at the end of the frame of the request).</summary>
    public bool IsAlive => !Destroyed;

    /// <summary>True from the call to <see cref="Destroy(SceneObject)"/> until the object is gone.</summary>
    public bool IsDestroyRequested => DestroyRequested;

    public SceneObject? Parent => _parent;

    /// <summary>The children in sibling order (a live view; copy it before changing the tree while iterating).</summary>
    public IReadOnlyList<SceneObject> Children => _children;

    public int ChildCount => _children.Count;

    public SceneObject GetChild(int index) => _children[index];

    /// <summary>The scene the object's root belongs to; the persistent scene for objects marked persistent.</summary>
    public Scene Scene => _scene;

    /// <summary>True when the object lives in the persistent scene and so survives single scene loads.</summary>
    public bool IsPersistent => _scene.IsPersistent;

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o._parent != null) o = o._parent;
            return o;
        }
    }

    /// <summary>Index among the parent's children (or among the scene's roots).</summary>
    public int SiblingIndex
    {
        get => _parent != null ? _parent._children.IndexOf(this) : _scene.IndexOfRoot(this);
        set
        {
            var list = _parent != null ? _parent._children : _scene.RootList;
            var index = Math.Clamp(value, 0, list.Count - 1);
            list.Remove(this);
            list.Insert(index, this);
            MarkStructureChanged();
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>The attached components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Sets the own active flag; OnEnable/OnDisable run at once on every component whose live state changes,
    /// and deactivation ends the routines of the object and its descendants.</summary>
    public void SetActive(bool active)
    {
        ThrowIfDestroyed();
        if (_activeSelf == active) return;
        _activeSelf = active;
        Loop.RefreshHierarchy(this);
    }

    /// <summary>Moves the object under <paramref name="parent"/> (last sibling), or to the roots of its scene for null.
    /// With <paramref name="keepWorldPose"/> its world position, rotation and (approximately) scale stay; otherwise its
    /// local values stay.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        ThrowIfDestroyed();
        if (ReferenceEquals(parent, _parent)) return;
        if (parent != null)
        {
            parent.ThrowIfDestroyed();
            for (var p = parent; p != null; p = p._parent)
            {
                if (ReferenceEquals(p, this))
                    throw new InvalidOperationException($"[SceneObject] Cannot parent '{Name}' under its own descendant '{parent.Name}'");
            }
        }

        Vector3 position = default, scale = default;
        Quaternion rotation = default;
        if (keepWorldPose)
        {
            position = Transform.Position;
            rotation = Transform.Rotation;
            scale = Transform.LossyScale;
        }

        if (_parent != null) _parent._children.Remove(this);
        else _scene.RemoveRoot(this);

        _parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            if (!ReferenceEquals(parent._scene, _scene)) SetSceneRecursive(parent._scene);
        }
        else
        {
            _scene.AddRoot(this);
        }

        if (keepWorldPose)
        {
            Transform.Position = position;
            Transform.Rotation = rotation;
            var parentScale = parent?.Transform.LossyScale ?? Vector3.One;
            Transform.LocalScale = new Vector3(
                parentScale.X == 0 ? scale.X : scale.X / parentScale.X,
                parentScale.Y == 0 ? scale.Y : scale.Y / parentScale.Y,
                parentScale.Z == 0 ? scale.Z : scale.Z / parentScale.Z);
        }
        Transform.MarkDirty();
        MarkStructureChanged();
        Loop.RefreshHierarchy(this);
    }

    /// <summary>Adds a component. Awake and OnEnable run before this returns when the object is active in the hierarchy
    /// (after the build when inside an instantiation or scene build); Start follows in the next Start phase.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component, letting <paramref name="configure"/> set its fields before Awake runs.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var component = new T();
        configure(component);
        return AddComponent(component);
    }

    /// <summary>Attaches a component created by the caller (for components with constructor parameters).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ThrowIfDestroyed();
        if (component.IsAttached)
            throw new InvalidOperationException($"[SceneObject] {component} is already attached");
        component.Attach(this);
        _components.Add(component);
        MarkStructureChanged();
        if (DestroyRequested) component.DestroyRequested = true;
        Loop.OnComponentAdded(component);
        return component;
    }

    /// <summary>The first component of type T (or implementing T), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.Destroyed) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.Destroyed) result.Add(t);
        }
        return result;
    }

    /// <summary>The first T on this object or its descendants, depth first in sibling order; inactive objects are
    /// skipped unless <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchyCached) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every T on this object and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result;
    }

    /// <summary>The first T on this object or its ancestors, nearest first; inactive objects are skipped unless
    /// <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var o = this; o != null; o = o._parent)
        {
            if (!includeInactive && !o.ActiveInHierarchyCached) continue;
            var found = o.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The child with this name; a path "a/b/c" walks down through children. Inactive children count.</summary>
    public SceneObject? Find(string nameOrPath)
    {
        var current = this;
        foreach (var part in nameOrPath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            foreach (var child in current._children)
            {
                if (child.Name == part && !child.Destroyed)
                {
                    next = child;
                    break;
                }
            }
            if (next == null) return null;
            current = next;
        }
        return ReferenceEquals(current, this) ? null : current;
    }

    /// <summary>The first active object with this name in any loaded scene (the persistent scene included), searched
    /// depth first from the roots in scene order.</summary>
    public static SceneObject? FindByName(string name)
    {
        foreach (var scene in GameLoop.Current.Scenes.AllLoadedScenes())
        {
            foreach (var root in scene.RootList)
            {
                var found = root.FindActiveByName(name);
                if (found != null) return found;
            }
        }
        return null;
    }

    /// <summary>Every component of type T in the loaded scenes (the persistent scene included), in scene and hierarchy
    /// order; objects inactive in the hierarchy are skipped unless <paramref name="includeInactive"/>.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var scene in GameLoop.Current.Scenes.AllLoadedScenes())
        {
            foreach (var root in scene.RootList) root.CollectInChildren(result, includeInactive);
        }
        return result;
    }

    /// <summary>The first component of type T found the way <see cref="FindObjectsOfType{T}"/> orders them, or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in GameLoop.Current.Scenes.AllLoadedScenes())
        {
            foreach (var root in scene.RootList)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found != null) return found;
            }
        }
        return null;
    }

    /// <summary>Builds the template's tree under <paramref name="parent"/> (or as a root of the scene being built, else
    /// the active scene). Awake and OnEnable of all its components run before this returns.</summary>
    public static SceneObject Instantiate(Template template, SceneObject? parent = null) => Build(template, parent, null);

    /// <summary>Instantiates the template and places its root at a local position and rotation (world when no parent).</summary>
    public static SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        Build(template, parent, (position, rotation));

    // The root is placed before the template builds its children and components into it.
    private static SceneObject Build(Template template, SceneObject? parent, (Vector3 Position, Quaternion Rotation)? placement)
    {
        ArgumentNullException.ThrowIfNull(template);
        var loop = parent?.Loop ?? GameLoop.Current;
        loop.BeginBuild();
        SceneObject root;
        try
        {
            root = new SceneObject(template.Name, parent);
            if (placement is { } pose)
            {
                root.Transform.LocalPosition = pose.Position;
                root.Transform.LocalRotation = pose.Rotation;
            }
            template.BuildInto(root);
        }
        finally
        {
            loop.EndBuild();
        }
        return root;
    }

    /// <summary>Instantiates the template and returns the root's component T.</summary>
    public static T Instantiate<T>(Template template, SceneObject? parent = null) where T : class =>
        Instantiate(template, parent).GetComponent<T>()
        ?? throw new InvalidOperationException($"[SceneObject] Template '{template.Name}' has no {typeof(T).Name} on its root");

    /// <summary>Requests destruction of the object and its descendants; it happens at the end of this frame (OnDisable,
    /// then OnDestroy, of every component). The object gets no more updates meanwhile. A null or destroyed object is
    /// ignored.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.Destroyed || obj.DestroyRequested) return;
        obj.MarkDestroyRequested();
        obj.Loop.QueueDestroy(obj);
    }

    /// <summary>Destroys the object at the end of the first frame at which <paramref name="delaySeconds"/> of scaled time
    /// have passed (0 or less: this frame).</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds)
    {
        if (obj == null || obj.Destroyed || obj.DestroyRequested) return;
        if (delaySeconds <= 0)
        {
            Destroy(obj);
            return;
        }
        obj.Loop.QueueDelayedDestroy(obj, delaySeconds);
    }

    /// <summary>Requests destruction of one component at the end of this frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.Destroyed || component.DestroyRequested || !component.IsAlive) return;
        component.DestroyRequested = true;
        component.SceneObject.Loop.QueueDestroy(component);
    }

    /// <summary>Moves a root object into the persistent scene so single scene loads keep it. A child is first detached
    /// to the roots, keeping its world pose.</summary>
    public static void MarkPersistent(SceneObject obj)
    {
        obj.ThrowIfDestroyed();
        if (obj._parent != null) obj.SetParent(null, keepWorldPose: true);
        var persistent = obj.Loop.Scenes.PersistentScene;
        if (ReferenceEquals(obj._scene, persistent)) return;
        obj._scene.RemoveRoot(obj);
        persistent.AddRoot(obj);
        obj.SetSceneRecursive(persistent);
    }

    public override string ToString() => Destroyed ? $"'{Name}' (destroyed)" : $"'{Name}'";

    internal List<SceneObject> ChildList => _children;

    internal List<Component> ComponentList => _components;

    internal void DetachAfterDestroy()
    {
        MarkStructureChanged();
        if (_parent != null) _parent._children.Remove(this);
        else _scene.RemoveRoot(this);
    }

    internal void MoveToScene(Scene scene)
    {
        if (_parent != null) throw new InvalidOperationException($"[SceneObject] Only root objects move between scenes ('{Name}' has a parent)");
        _scene.RemoveRoot(this);
        scene.AddRoot(this);
        SetSceneRecursive(scene);
        MarkStructureChanged();
        Loop.RefreshHierarchy(this);
    }

    internal bool ParentActiveInHierarchy => _parent?.ActiveInHierarchyCached ?? _scene.IsLoaded;

    private void SetSceneRecursive(Scene scene)
    {
        _scene = scene;
        foreach (var child in _children) child.SetSceneRecursive(scene);
    }

    private void MarkDestroyRequested()
    {
        DestroyRequested = true;
        foreach (var c in _components) c.DestroyRequested = true;
        foreach (var child in _children) child.MarkDestroyRequested();
    }

    private SceneObject? FindActiveByName(string name)
    {
        if (!ActiveInHierarchyCached) return null;
        if (Name == name && !Destroyed) return this;
        foreach (var child in _children)
        {
            var found = child.FindActiveByName(name);
            if (found != null) return found;
        }
        return null;
    }

    private void CollectInChildren<T>(List<T> result, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchyCached) return;
        foreach (var c in _components)
        {
            if (c is T t && !c.Destroyed) result.Add(t);
        }
        foreach (var child in _children) child.CollectInChildren(result, includeInactive);
    }

    private void ThrowIfDestroyed()
    {
        if (Destroyed) throw new InvalidOperationException($"[SceneObject] '{Name}' has been destroyed");
    }
}
