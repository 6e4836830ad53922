using Runtime.Core;
using Runtime.Scenes;

namespace Client.Session.Scenes;

/// <summary>What the game scene hands the builder of its view: the scene, the view's root object, canvas and camera.</summary>
public sealed record GameViewRequest(Scene Scene, SceneObject View, SceneObject Canvas, SceneObject Camera);
