/*
 * Builds the cameras, canvases, labels, images and buttons of the scenes in code. Each element
 * method makes an object under the given parent, gives it a RectTransform and its visible parts,
 * and returns the component rather than the object. Anchors are fractions of the parent with y
 * rising from the bottom, while sizes are in canvas units. Labels and buttons also pass through
 * ScreenTexts.Follow, and both kinds of button get their sounds from AppServices.
 */
using System.Numerics;
using Color = Runtime.Rendering.Color;
using Client.Session.Boot;
using Client.Session.Shared;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.Text;

namespace Client.Session.Scenes;

/// <summary>Small builders for the session scenes' canvas objects.</summary>
public static class SessionUi
{
    /// <summary>
    /// Every canvas built here gets this resolution, so sizes are chosen against 405 by 720. On a
    /// canvas of exactly that size, a label anchored at (0.5, 0.6) has its centre 202.5 units
    /// across and 432 up.
    /// </summary>
    public static readonly Vector2 Reference = new(405, 720);

    public static SceneObject Camera(Runtime.Scenes.Scene scene, string background = "#10141F")
    {
        var cameraObject = scene.CreateObject("Main Camera");
        // The full name is needed because, in an expression, Camera alone means this class's
        // method and not the component type.
        cameraObject.Tag = Runtime.Rendering.Camera.MainCameraTag;
        cameraObject.AddComponent<Camera>(c => c.BackgroundColor = Color.FromHex(background));
        return cameraObject;
    }

    public static SceneObject Canvas(Runtime.Scenes.Scene scene, string name = "Canvas")
    {
        var canvasObject = scene.CreateObject(name);
        canvasObject.AddComponent<Canvas>(c => c.ReferenceResolution = Reference);
        return canvasObject;
    }

    public static UILabel Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 size, float fontSize = 18,
        string color = "#E6E9F0", bool bold = false)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>(r =>
        {
            // Equal anchors pin the rectangle to one point, so SizeDelta is its actual size and
            // does not vary with the parent's.
            r.AnchorMin = r.AnchorMax = anchor;
            r.SizeDelta = size;
        });
        return ScreenTexts.Follow(obj.AddComponent<UILabel>(l =>
        {
            l.Text = text;
            l.FontSize = fontSize;
            l.Color = Color.FromHex(color);
            // Without bold the label keeps its default font.
            if (bold) l.FontName = FontLibrary.BoldName;
        }));
    }

    /// <summary>A rounded, filled rectangle centred on <paramref name="anchor"/>.</summary>
    public static UIImage Image(SceneObject parent, string name, Vector2 anchor, Vector2 size, string color, float cornerRadius)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = r.AnchorMax = anchor;
            r.SizeDelta = size;
        });
        return obj.AddComponent<UIImage>(i =>
        {
            i.Color = Color.FromHex(color);
            i.CornerRadius = cornerRadius;
        });
    }

    /// <summary>The gold call-to-action button, centred at the bottom of its parent, <paramref name="bottom"/> above the edge.</summary>
    public static UIButton PrimaryButton(SceneObject parent, string name, string text, float bottom, Vector2 size)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0f);
            // With the pivot on the bottom edge, AnchoredPosition lifts that edge: a bottom of 24
            // leaves 24 units free beneath the button whatever its height.
            r.Pivot = new Vector2(0.5f, 0f);
            r.AnchoredPosition = new Vector2(0f, bottom);
            r.SizeDelta = size;
        });
        obj.AddComponent<UIImage>(i =>
        {
            i.Color = Color.FromHex("#E8B64C");
            i.CornerRadius = 12f;
        });
        // No click handler is attached here; the caller subscribes to OnClick on the returned
        // button.
        var button = obj.AddComponent<UIButton>();
        AppServices.AddButtonSounds(button);
        var label = new SceneObject("Text", obj);
        label.AddComponent<RectTransform>(r => r.Stretch());
        label.AddComponent<UILabel>(l =>
        {
            l.Text = text;
            l.FontName = FontLibrary.BoldName;
            l.FontSize = 20f;
            l.Color = Color.FromHex("#2B1D0A");
        });
        return ScreenTexts.Follow(button);
    }

    public static UIButton Button(SceneObject parent, string name, string text, Vector2 anchor, Vector2 size, Action onClick,
        string color = "#E8B64C")
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = r.AnchorMax = anchor;
            r.SizeDelta = size;
        });
        obj.AddComponent<UIImage>(i =>
        {
            i.Color = Color.FromHex(color);
            i.CornerRadius = 8;
        });
        var label = new SceneObject("Label", obj);
        // Stretched over the button, so the text area follows the size given to the button.
        label.AddComponent<RectTransform>(r => r.Stretch());
        label.AddComponent<UILabel>(l =>
        {
            l.Text = text;
            l.FontSize = 18;
            l.FontName = FontLibrary.BoldName;
            l.Color = Color.FromHex("#1B1F2B");
        });
        var button = obj.AddComponent<UIButton>();
        AppServices.AddButtonSounds(button);
        button.OnClick += onClick; // the new button's own handler: it goes with the button
        return ScreenTexts.Follow(button);
    }
}
