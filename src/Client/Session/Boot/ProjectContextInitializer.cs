/*
 * Reads service names from a JSON resource, then builds the root object that outlives scene loads
 * and attaches the app-wide components to it. A missing resource or malformed JSON is logged and
 * leaves the name list empty, but the root is still built.
 */
using System.Text.Json.Nodes;
using System.Text.Json;
using Client.Session.DeepLinks;
using Client.Session.Game;
using Client.Session.Scenes;
using Client.Session.Shared;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Resources;

namespace Client.Session.Boot;

/// <summary>Creates the persistent root from the packaged resource "ProjectContext" before the first scene loads.</summary>
internal static class ProjectContextInitializer
{
    public const string ResourcePath = "ProjectContext.json";

    public static SceneObject OnBeforeSceneLoad()
    {
        Log.Info("First scene loading: Before Awake is called.");
        var services = new List<string>();
        if (Resources.TryReadText(ResourcePath, out var text))
        {
            try
            {
                // A missing "services" key or a null entry adds nothing:
                // {"services":["a",null,"b"]} yields a and b.
                foreach (var s in JsonNode.Parse(text)?["services"]?.AsArray() ?? []) if (s?.GetValue<string>() is { } name) services.Add(name);
            }
            catch (JsonException e)
            {
                Log.Error("[ProjectContextInitializer] ProjectContext is unreadable: " + e.Message);
            }
        }
        else
        {
            Log.Error("[ProjectContextInitializer] ProjectContext not found in the resources");
        }

        var root = new SceneObject("ProjectContext");
        SceneObject.MarkPersistent(root);
        root.AddComponent<ProjectContext>(c => c.Services = services);
        root.AddComponent<SceneLoader>();
        root.AddComponent<GameStateManager>();
        // Its Awake passes the memory budget (4096 MB gives 409) to the ImageBudget set by then,
        // so the cache must be assigned earlier.
        root.AddComponent<ApplicationParametersSetter>();
        root.AddComponent<DeepLinksInitializer>();
        return root;
    }
}
