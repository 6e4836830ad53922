using Client.Session.Contracts;
using Client.Session.Game;
using Runtime.Core;
using Runtime.Scenes;

namespace Client.Session.Scenes;

/// <summary>
/// Parts of the game scene that higher subsystems supply; the app's start sets them. Without one the scene uses its
/// stand-in.
/// </summary>
public static class GameSceneParts
{
    /// <summary>Builds a view's block stack (scene, view object, canvas) and returns its controller.</summary>
    public static Func<Scene, SceneObject, SceneObject, IBlocksController>? BlockStack { get; set; }

    /// <summary>Hands the view's context to the block stack's parts once the context exists.</summary>
    public static Action<SceneObject, BlockSessionContext>? BindBlockStack { get; set; }

    /// <summary>
    /// Builds the card table into the scene and gives back its hand; a higher layer registers it at start-up.
    /// Without it the scene keeps the hand stand-in.
    /// </summary>
    public static Func<GameTableRequest, IPlayingHandController>? Table { get; set; }

    /// <summary>Builds the view's in-game menu (canvas, view, game session controller, error panel); the stand-in without it.</summary>
    internal static Action<SceneObject, BlockSessionContext, GameSessionController, ErrorRetryPanel>? Menu { get; set; }

    /// <summary>Adds the objects of higher subsystems to the game scene once its view's context exists (sound).</summary>
    public static Action<Scene, BlockSessionContext>? Additions { get; set; }
}
