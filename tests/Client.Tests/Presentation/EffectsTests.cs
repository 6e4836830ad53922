/*
 * Covers the shake effect, the aspect-ratio scaler's arithmetic and the fading overlay. The shake
 * and overlay tests advance simulated time with Frames and Seconds and then look at styles or
 * tasks, while the scaler tests call pure functions.
 */
using System.Numerics;
using Client.Presentation.Animation;
using Client.Presentation.Device;
using Client.Presentation.Widgets;
using Runtime.UIDocuments;

namespace Client.Tests.Presentation;

public class EffectsTests : PresentationLoopTest
{
    [Fact]
    public void StopShake_returns_the_element_to_no_translation_and_no_rotation()
    {
        var e = new VisualElement();
        Root.Add(e);
        e.Style.Translate = new Vector3(5, 5, 0);
        UIElementEffects.StartShake(e);
        Frames(10);
        Assert.NotEqual(new Vector3(5, 5, 0), e.Style.Translate);
        UIElementEffects.StopShake(e);
        // An endless shake ends at zero and not at the (5, 5, 0) set before it, so a caller that
        // needs an offset has to set it again.
        Assert.Equal(Vector3.Zero, e.Style.Translate);
        Assert.Null(e.Style.Rotate);
        // Stopping an element that no longer shakes must be harmless.
        UIElementEffects.StopShake(e);
    }

    [Fact]
    public void A_one_shot_shake_decays_and_restores_the_recorded_translation()
    {
        var e = new VisualElement();
        e.Style.Translate = new Vector3(5, 5, 0);
        UIElementEffects.ShakeOnce(e, duration: 0.5f);
        Assert.True(UIElementEffects.IsShaking(e));
        // Runs past the 0.5 s duration, so the shake ends by itself.
        Seconds(0.6);
        Assert.False(UIElementEffects.IsShaking(e));
        Assert.Equal(new Vector3(5, 5, 0), e.Style.Translate);
        UIElementEffects.StopShake(e);
        // StopShake leaves an element that is not shaking alone; otherwise it would reset the
        // restored translation to zero.
        Assert.Equal(new Vector3(5, 5, 0), e.Style.Translate);
    }

    [Fact]
    public void A_one_shot_shake_of_no_duration_restores_at_once()
    {
        var e = new VisualElement();
        e.Style.Translate = new Vector3(1, 2, 0);
        UIElementEffects.ShakeOnce(e, duration: 0f);
        // No frame has run, so the restoring happens inside ShakeOnce.
        Assert.False(UIElementEffects.IsShaking(e));
        Assert.Equal(new Vector3(1, 2, 0), e.Style.Translate);
    }

    /// <summary>
    /// The factor is the aspect itself, held between the minimum and 1: 0.43 is raised to 0.5 and
    /// 1.5 is cut to 1.
    /// </summary>
    [Theory]
    [InlineData(0.5625f, 0.5f, 0.5625f)]
    [InlineData(0.43f, 0.5f, 0.5f)]
    [InlineData(1.5f, 0.5f, 1f)]
    public void The_aspect_scaler_shrinks_portrait_screens_down_to_its_minimum(float aspect, float minScale, float expected)
    {
        Assert.Equal(expected, UIElementAspectRatioScaler.ScaleFactor(aspect, minScale), 4);
    }

    /// <summary>
    /// The expected values follow (1 - aspect) / (1 - threshold), capped at 1: 0.3 / 0.6 = 0.5, and
    /// 0.8 / 0.6 becomes 1. A threshold of 1 would divide by zero and gives 0 instead.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 0.4f, 0.5f)]
    [InlineData(0.4f, 0.4f, 1f)]
    [InlineData(0.2f, 0.4f, 1f)]
    [InlineData(0.7f, 1f, 0f)]
    public void The_aspect_scaler_moves_by_the_share_of_its_threshold(float aspect, float threshold, float expected)
    {
        Assert.Equal(expected, UIElementAspectRatioScaler.OffsetFactor(aspect, threshold), 4);
    }

    [Fact]
    public void The_overlay_completes_when_its_opacity_transition_ends_and_at_once_without_one()
    {
        Document.Panel.AddStyleSheet(StyleSheet.Parse(".overlay { opacity: 0; transition: opacity 0.3s linear; } .overlay.fade-in { opacity: 1; }"));
        var overlayElement = new VisualElement { Name = "overlay" };
        overlayElement.AddToClassList("overlay");
        Root.Add(overlayElement);
        var controller = Document.SceneObject.AddComponent<OverlayController>(o => o.overlay = Document);
        Frames(2);
        Assert.Same(controller, OverlayController.Instance);
        var show = controller.Show();
        Seconds(0.2);
        // At 0.2 s the 0.3 s transition is still running; the next 0.2 s carries it past its end.
        Assert.False(show.IsCompleted);
        Seconds(0.2);
        Assert.True(show.IsCompletedSuccessfully);
        // Already shown: no transition starts, the wait is bounded.
        var again = controller.Show();
        Seconds(0.2);
        Assert.True(again.IsCompletedSuccessfully);
        var hide = controller.Hide();
        Seconds(0.4);
        Assert.True(hide.IsCompletedSuccessfully);
        Assert.False(overlayElement.ClassListContains("fade-in"));
    }
}
