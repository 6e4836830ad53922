namespace Runtime.Core;

/// <summary>Liveness checks that treat a missing reference and a destroyed object alike.</summary>
public static class SceneObjectExtensions
{
    /// <summary>True when the object exists and has not been destroyed (destruction takes effect at the end of the
    /// frame in which <see cref="SceneObject.Destroy(SceneObject)"/> was called).</summary>
    public static bool Alive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this SceneObject? obj) => obj is { IsAlive: true };

    /// <summary>True when the component exists, is attached and neither it nor its object has been destroyed.</summary>
    public static bool Alive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this Component? component) => component is { IsAlive: true };

    public static bool IsNone(this SceneObject? obj) => !obj.Alive();

    public static bool IsNone(this Component? component) => !component.Alive();
}
