namespace Runtime.Core;

/// <summary>
/// A named factory that builds an object tree in code, the way a designer asset would. <see cref="SceneObject.Instantiate(Template, SceneObject?)"/>
/// creates the root object (named after the template), lets the template build under it, and only then runs Awake and
/// OnEnable of every component added during the build, so Awake sees the fields the build set.
/// </summary>
public class Template
{
    private readonly Action<SceneObject>? _build;

    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    /// <summary>For templates written as subclasses that override <see cref="Build"/>.</summary>
    protected Template(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>Adds components and children to <paramref name="root"/>. Runs on the main thread inside the instantiation.</summary>
    protected virtual void Build(SceneObject root)
    {
        if (_build == null) throw new InvalidOperationException($"[Template] Template '{Name}' has no build step");
        _build(root);
    }

    internal void BuildInto(SceneObject root) => Build(root);

    public override string ToString() => $"Template '{Name}'";
}
