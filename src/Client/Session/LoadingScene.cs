/*
 * Builds the loading scene's objects in code: a camera, and a canvas holding a title, a progress
 * track with its fill, and a status line. Build runs once per scene and goes from parent to child,
 * because each SceneObject is given its parent when constructed. The fill's RectTransform and the
 * reference to the next scene go to the LoadingScenePass component on the canvas.
 */
using System.Numerics;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.Scenes;
using Color = Runtime.Rendering.Color;

namespace Client.Session;

/// <summary>The first scene: the game's name and a progress bar for 3 s, then the next scene.</summary>
public static class LoadingScene
{
    public static void Build(Scene scene, SceneReference next)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.AddComponent<Camera>(c => c.BackgroundColor = Color.FromHex("#10141F"));

        var canvasObject = scene.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>(c => c.ReferenceResolution = new Vector2(405, 720));

        var title = new SceneObject("Title", canvasObject);
        title.AddComponent<RectTransform>(r =>
        {
            // Equal anchors pin the title to one point, so SizeDelta is its whole size: 360 wide
            // fits the canvas's 405 reference width.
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

        var track = new SceneObject("ProgressTrack", canvasObject);
        track.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0.42f);
            r.SizeDelta = new Vector2(220, 8);
        });
        track.AddComponent<UIImage>(i =>
        {
            i.Color = Color.FromHex("#2A3247");
            // Half the track's height of 8, so the ends are fully round; change both together.
            i.CornerRadius = 4;
        });
        var fill = new SceneObject("ProgressFill", track);
        var fillRect = fill.AddComponent<RectTransform>(r =>
        {
            // The anchors span the track's full height but no width, and a zero SizeDelta adds
            // nothing, so the bar starts empty. Moving AnchorMax.X to 0.5 would make it 110 of the
            // track's 220 units wide.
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

        var status = new SceneObject("Status", canvasObject);
        status.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0.37f);
            r.SizeDelta = new Vector2(300, 30);
        });
        status.AddComponent<UILabel>(l =>
        {
            l.Text = "Loading…";
            l.FontSize = 16;
            l.Color = Color.FromHex("#8C96AD");
        });

        // Comes after the fill is built, since it needs fillRect.
        canvasObject.AddComponent<LoadingScenePass>(c =>
        {
            c._nextSceneRef = next;
            c.ProgressFill = fillRect;
        });
    }
}
