using System.Numerics;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.RichText;
using Color = Runtime.Rendering.Color;

namespace Client.DevTools;

/// <summary>What the developer scenes share: the table camera, the warm key light, top-left canvas boxes and labels.</summary>
internal static class LabParts
{
    /// <summary>A 50° perspective camera (tagged main) on <paramref name="cameraObject"/>, looking down −Z at the table.</summary>
    public static Camera TableCamera(SceneObject cameraObject, string background)
    {
        cameraObject.Tag = Camera.MainCameraTag;
        return cameraObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 50f;
            c.NearClipPlane = 0.1f;
            c.FarClipPlane = 40f;
            c.BackgroundColor = Color.FromHex(background);
        });
    }

    /// <summary>The warm directional key light falling from the top right, and the scene's ambient colour.</summary>
    public static void KeyLight(SceneObject light, float intensity, Color ambient)
    {
        light.Transform.LookAt(new Vector3(0.25f, -0.45f, -1f));
        light.AddComponent<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Color = Color.FromHex("#FFF4E0");
            l.Intensity = intensity;
        });
        Light.AmbientColor = ambient;
    }

    /// <summary>A box of <paramref name="size"/> whose top-left corner is <paramref name="topLeft"/> from the parent's
    /// top left (y grows upwards, so a box below the top edge has a negative y).</summary>
    public static SceneObject TopLeft(SceneObject parent, string name, Vector2 topLeft, Vector2 size)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = r.AnchorMax = new Vector2(0f, 1f);
            r.Pivot = new Vector2(0f, 1f);
            r.AnchoredPosition = topLeft;
            r.SizeDelta = size;
        });
        return obj;
    }

    /// <summary>A label anchored at the canvas's top left.</summary>
    public static RichTextLabel Label(SceneObject canvas, string name, string text, Vector2 topLeft, float size, string? font, float width = 381f) =>
        TopLeft(canvas, name, topLeft, new Vector2(width, size + 12f)).AddComponent<RichTextLabel>(l =>
        {
            if (font != null) l.FontName = font;
            l.FontSize = size;
            l.Color = Color.FromHex("#F5E6B8");
            l.Text = text;
        });
}
