/*
 * Builds two UI documents from XML in the resources' ui folder, the overlay and the gallery, and
 * gives each to the controller that works on it; the element types are registered before either
 * file is loaded.
 */
using Client.Presentation.Widgets;
using Runtime.Resources;
using Runtime.Scenes;
using Runtime.UIDocuments;

namespace Client.DevTools;

/// <summary>The developer scene that shows the custom UI-document elements in one screen and plays them through.</summary>
public static class WidgetGallery
{
    public const string SceneName = "widget-gallery";

    public static void Build(Scene scene)
    {
        PresentationElements.Register();
        var ui = Path.Combine(AppPaths.ResourcesFolder, "ui");

        var overlayObject = scene.CreateObject("Overlay");
        var overlayDocument = overlayObject.AddComponent<UIDocument>(d =>
        {
            // Sets the overlay apart from the gallery's document, which keeps the component's
            // default order.
            d.SortingOrder = 100;
            d.Document = MarkupDocument.FromFile(Path.Combine(ui, "overlay.xml"));
        });
        overlayObject.AddComponent<OverlayController>(o => o.overlay = overlayDocument);

        var galleryObject = scene.CreateObject("WidgetGallery");
        var document = galleryObject.AddComponent<UIDocument>(d => d.Document = MarkupDocument.FromFile(Path.Combine(ui, "widget-gallery.xml")));
        galleryObject.AddComponent<WidgetGalleryController>(c => c.Document = document);
    }
}
