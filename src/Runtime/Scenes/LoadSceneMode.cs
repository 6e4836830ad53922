namespace Runtime.Scenes;

public enum LoadSceneMode
{
    /// <summary>The new scene replaces every open scene (objects marked persistent stay).</summary>
    Single,

    /// <summary>The new scene opens beside the open ones.</summary>
    Additive,
}
