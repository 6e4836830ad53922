using System.Text.Json;
using Client.Session.Shared;
using Runtime.Logging;

namespace Client.Presentation.Pointer3D;

/// <summary>
/// Static accessors of the 3D input thresholds. The asset is loaded on first use and kept; while it is missing
/// every access logs the error and tries again, and the accessors answer with the built-in defaults so that a
/// missing file degrades to the standard feel instead of zero thresholds.
/// </summary>
public static class InputSystem3D
{
    public const string ResourcePath = "InputSystem3DConfig.json";
    private static readonly InputSystem3DConfig Defaults = new();
    private static InputSystem3DConfig? _config;

    public static float ShortClickThreshold => Config.ShortClickThreshold;
    public static float LongPressThreshold => Config.LongPressThreshold;
    public static float DragThreshold => Config.DragThreshold;
    public static bool InteractablesLog => Config.InteractablesLog;
    public static bool LogBeingDragged => Config.LogBeingDragged;

    /// <summary>Replaces the loaded asset (tests, tools); none makes the next access load it again.</summary>
    public static void Override(InputSystem3DConfig? config) => _config = config;

    // A failed load is not cached: the next access tries the file again.
    private static InputSystem3DConfig Config => _config ?? (_config = Load()) ?? Defaults;

    private static InputSystem3DConfig? Load()
    {
        if (!Runtime.Resources.Resources.TryReadText(ResourcePath, out var text))
        {
            Log.Error("InputSystem3DConfig.asset not found in Resources folder!");
            return null;
        }
        try
        {
            return JsonSerializer.Deserialize<InputSystem3DConfig>(text) ?? throw new JsonException("empty document");
        }
        catch (JsonException e)
        {
            Log.Error($"[InputSystem3D] {ResourcePath} is not a valid settings file: {e.Message}");
            return null;
        }
    }
}
