using Runtime.Core;

namespace Client.Session.Shared;

/// <summary>
/// A service that lives once for the whole app: the first instance wins and marks its root persistent; a later
/// one destroys its own object. <see cref="Instance"/> clears when the winner is destroyed.
/// </summary>
public abstract class PersistentSingleton<T> : Component where T : PersistentSingleton<T>
{
    public static T? Instance { get; private set; }

    protected override void Awake()
    {
        if (Instance is { IsAlive: true } && !ReferenceEquals(Instance, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        Instance = (T)this;
        SceneObject.MarkPersistent(SceneObject.Root);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
