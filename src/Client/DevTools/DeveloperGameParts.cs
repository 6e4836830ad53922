using Client.Session.Game;
using Runtime.Scenes;

namespace Client.DevTools;

/// <summary>The developer runs' additions to the game scene: the hand-test harness, the neighbour test and the overlays.</summary>
internal static class DeveloperGameParts
{
    public static void Add(Scene scene, BlockSessionContext context)
    {
    }
}
