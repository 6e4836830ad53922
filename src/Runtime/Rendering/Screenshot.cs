using Runtime.Logging;
using Runtime.Platform;
using RL = Raylib_cs.Raylib;

namespace Runtime.Rendering;

/// <summary>
/// Saves the window's picture as PNG. raylib's own screenshot call drops the directory part of the path, so we
/// read the framebuffer and export it ourselves. The directory is created when missing.
/// </summary>
public static class Screenshot
{
    private static readonly List<string> Requests = [];

    /// <summary>Paths waiting for the end of this frame's drawing.</summary>
    public static int PendingCount => Requests.Count;

    /// <summary>Takes the picture at the end of the current frame's drawing (before it is shown).</summary>
    public static void Request(string path) => Requests.Add(Path.GetFullPath(path));

    /// <summary>
    /// Reads what has been drawn so far this frame and writes it to <paramref name="path"/>. Returns false (and
    /// logs why) when there is no window or the file cannot be written.
    /// </summary>
    public static bool Save(string path)
    {
        path = Path.GetFullPath(path);
        if (!AppWindow.IsOpen)
        {
            Log.Warning($"[Screenshot] No window: nothing to save to {path}");
            return false;
        }
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            try
            {
                if (!RL.ExportImage(image, path))
                {
                    Log.Error($"[Screenshot] Could not write {path}");
                    return false;
                }
            }
            finally
            {
                RL.UnloadImage(image);
            }
            Log.Info($"[Screenshot] Saved {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Screenshot] Could not write {path}: {e.Message}");
            return false;
        }
    }

    internal static void TakeRequested()
    {
        if (Requests.Count == 0) return;
        foreach (var path in Requests.ToArray()) Save(path);
        Requests.Clear();
    }
}
