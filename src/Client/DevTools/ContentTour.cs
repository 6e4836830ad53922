using Client.Presentation.Widgets;
using Client.Session.Scenes;
using Runtime.Scenes;

namespace Client.DevTools;

/// <summary>
/// The developer scene that plays the zibbet content through on fixed frames for its pictures: a fresh guest signs in,
/// then the Zibbets scene's own screens open over the embedded engine's content (see <see cref="ContentTourController"/>).
/// </summary>
public static class ContentTour
{
    public const string SceneName = "content-tour";

    public static void Build(Scene scene)
    {
        PresentationElements.Register();
        SessionUi.Camera(scene);
        scene.CreateObject("ContentTour").AddComponent<ContentTourController>();
    }
}
