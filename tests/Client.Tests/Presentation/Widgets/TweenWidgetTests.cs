/*
 * Runs the tween-driven scene animations: a button's scale pulse, a menu animation and the shop
 * logo. Each test configures its component, runs one frame so that it is started before anything
 * is triggered, then starts and stops the animation by a call or a UI event and samples the
 * transform after a counted number of frames.
 */
using System.Numerics;
using Client.Presentation.Animation;
using Client.Presentation.Widgets;
using Client.Session.Game;
using Client.Session.Hubs;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Tweens;

namespace Client.Tests.Presentation.Widgets;

public sealed class TweenWidgetTests : IDisposable
{
    /// <summary>
    /// Each frame advances 0.05 s. xUnit creates a new instance of the class for every test, so
    /// tests do not share a loop.
    /// </summary>
    private readonly PresentationLoop _loop = new(0.05);

    public void Dispose() => _loop.Dispose();

    [Fact]
    public void A_scale_pulse_does_nothing_on_a_non_interactable_button_or_while_it_already_pulses()
    {
        var obj = new SceneObject("Cta");
        var button = obj.AddComponent<UIButton>(b => b.Interactable = false);
        var pulse = obj.AddComponent<AnimateScaleButtonUI>(p =>
        {
            p._button = button;
            p._startScale = Vector3.One;
            p._endScale = new Vector3(1.3f);
        });
        _loop.Frames(1);
        pulse.StartAnimation();
        Assert.False(pulse.IsPulsing);
        button.Interactable = true;
        pulse.StartAnimation();
        _loop.Frames(5);
        var midway = obj.Transform.LocalScale.X;
        // After 0.25 s the scale must lie strictly between 1 and 1.3, so that the comparison below
        // can tell a pulse that goes on from one that restarted at 1.
        Assert.InRange(midway, 1.01f, 1.29f);
        pulse.StartAnimation(); // ignored: the pulse keeps its phase
        _loop.Frames(1);
        Assert.True(obj.Transform.LocalScale.X > midway);
        pulse.StopAnimation();
        _loop.Frames(10);
        Assert.Equal(1f, obj.Transform.LocalScale.X, 4);
        Assert.False(pulse.IsPulsing);
    }

    [Fact]
    public void A_menu_animation_runs_while_its_menu_is_open_and_restores_the_pose_when_it_closes()
    {
        var context = new SceneObject("View").AddComponent<BlockSessionContext>();
        var obj = new SceneObject("Logo");
        obj.AddComponent<MenuAnimation>(m =>
        {
            m._sessionContext = context;
            m._location = MenuLocation.MainMenu;
            m._animateScale = true;
        });
        _loop.Frames(1);
        context.LocalUIEvents.RaiseMenuOpened();
        _loop.Frames(10);
        Assert.NotEqual(Quaternion.Identity, obj.Transform.LocalRotation);
        Assert.True(obj.Transform.LocalScale.X > 1.1f);
        context.LocalUIEvents.RaiseMenuClosed();
        // No frame runs between the close event and these checks, so the pose must be restored
        // inside the event. The three frames afterwards would expose a tween that was still
        // writing the scale.
        Assert.Equal(Quaternion.Identity, obj.Transform.LocalRotation);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        _loop.Frames(3);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
    }

    [Fact]
    public void The_shop_logo_breathes_while_the_shop_is_open_and_settles_at_scale_one_after()
    {
        var context = new SceneObject("View").AddComponent<BlockSessionContext>();
        var obj = new SceneObject("ShopLogo");
        obj.AddComponent<ZibbetShopLogoAnimation>(z =>
        {
            z._sessionContext = context;
            // The logo registers its tween under this id, which lets the test ask the shared
            // TweenManager about it.
            z.animationId = 7f;
        });
        _loop.Frames(1);
        context.LocalUIEvents.RaiseShopOpened();
        _loop.Frames(20);
        Assert.True(TweenManager.Default.IsTweening(7f));
        Assert.True(obj.Transform.LocalScale.X > 1.05f);
        context.LocalUIEvents.RaiseShopClosed();
        // The tween with this id ends inside the close event, while the scale gets another twelve
        // frames, 0.6 s, to return to one.
        Assert.False(TweenManager.Default.IsTweening(7f));
        _loop.Frames(12);
        Assert.Equal(1f, obj.Transform.LocalScale.X, 4);
    }
}
