using Client.Session.Game;
using Runtime.Core;
using Runtime.Scenes;

namespace Client.Session.Scenes;

/// <summary>What the game scene hands the card table that builds itself into it.</summary>
public sealed record GameTableRequest(Scene Scene, SceneObject View, SceneObject Canvas, SceneObject Camera, BlockSessionContext Context,
    GameSessionController Controller);
