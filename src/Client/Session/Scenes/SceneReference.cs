namespace Client.Session.Scenes;

/// <summary>Names a scene of the scene table; what a component sets to say which scene it opens next.</summary>
public sealed record SceneReference(string SceneName)
{
    public override string ToString() => SceneName;
}
