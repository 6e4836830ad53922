using Client.Presentation.Widgets;
using Client.Session.Scenes;
using Runtime.Scenes;

namespace Client.DevTools.Creation;

/// <summary>
/// The developer scenes that play the zibbet creation through on fixed frames for its pictures (see
/// <see cref="CreationTourController"/>): the whole creation, one the backend refuses, and a used-up quota.
/// </summary>
public static class CreationTour
{
    public const string SceneName = "creation-tour", FailureSceneName = "creation-tour-failure", LimitSceneName = "creation-tour-limit";

    public static void Build(Scene scene) => Build(scene, CreationTourCase.Create);

    public static void BuildFailure(Scene scene) => Build(scene, CreationTourCase.Refused);

    public static void BuildLimit(Scene scene) => Build(scene, CreationTourCase.QuotaUsedUp);

    private static void Build(Scene scene, CreationTourCase tourCase)
    {
        PresentationElements.Register();
        SessionUi.Camera(scene);
        scene.CreateObject("CreationTour").AddComponent<CreationTourController>(c => c.tourCase = tourCase);
    }
}
