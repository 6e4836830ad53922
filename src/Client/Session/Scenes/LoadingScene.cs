using System.Numerics;
using Color = Runtime.Rendering.Color;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Client.Session.Scenes;

/// <summary>The first scene: the game's name and a progress bar for 3 s, then the next scene.</summary>
internal static class LoadingScene
{
    /// <summary>
    /// The wait in seconds when a developer's run shortens it (0 up to the real wait); null: the real wait. The
    /// composition root sets it from the launch environment.
    /// </summary>
    public static float? ShortenedWaitSeconds { get; set; }

    /// <summary>Reads a shortened wait: a number of seconds from 0 up to (not including) <paramref name="realWait"/>; anything else keeps the real wait.</summary>
    public static float? ReadShortenedWait(string? text, float realWait) =>
        float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds)
            && seconds >= 0f && seconds < realWait ? seconds : null;

    public static void Build(Scene scene, SceneReference next)
    {
        SessionUi.Camera(scene);
        var canvasObject = SessionUi.Canvas(scene);

        var title = new SceneObject("Title", canvasObject);
        title.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0.55f);
            r.SizeDelta = new Vector2(360, 80);
        });
        title.AddComponent<UILabel>(l =>
        {
            l.Text = "ZibbetGame";
            l.FontName = Runtime.Text.FontLibrary.BoldName;
            l.FontSize = 46;
            l.Color = Color.FromHex("#F5E6B8");
            l.ShadowColor = new Color(0, 0, 0, 0.6f);
        });

        var track = SessionUi.Image(canvasObject, "ProgressTrack", new Vector2(0.5f, 0.42f), new Vector2(220, 8), "#2A3247", 4).SceneObject;
        var fill = new SceneObject("ProgressFill", track);
        var fillRect = fill.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = new Vector2(0f, 1f);
            r.Pivot = new Vector2(0f, 0.5f);
            r.SizeDelta = Vector2.Zero;
        });
        fill.AddComponent<UIImage>(i =>
        {
            i.Color = Color.FromHex("#E8B64C");
            i.CornerRadius = 4;
        });

        SessionUi.Label(canvasObject, "Status", "Loading…", new Vector2(0.5f, 0.37f), new Vector2(300, 30), 16, "#8C96AD");

        // The build and the backend it talks to, for bug reports.
        var version = SessionUi.Label(canvasObject, "Version", "", new Vector2(0.5f, 0.04f), new Vector2(300, 22), 12, "#5C6680");
        canvasObject.AddComponent<VersionDisplayer>(v => v._text = version);

        canvasObject.AddComponent<LoadingScenePass>(c =>
        {
            c._nextSceneRef = next;
            c.ProgressFill = fillRect;
            if (ShortenedWaitSeconds is { } wait) c.WaitSeconds = wait;
        });
    }
}
