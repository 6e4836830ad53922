/*
 * Checks two visual helpers by stepping frames by hand. The dissolve cases go from a keeper
 * through its animator to a tweener, which moves the progress of a UI effect. The instancing case
 * checks that a drawer builds one entry per transform when it starts and keeps those positions
 * afterwards.
 */
using System.Numerics;
using Client.Presentation.Animation;
using Client.Presentation.Device;
using Runtime.Core;
using Runtime.Effects;
using Runtime.Rendering;
using Runtime.Tweens;

namespace Client.Tests.Presentation.Animation;

public class DissolveAndInstancingTests : PresentationLoopTest
{
    public DissolveAndInstancingTests() : base(0.1)
    {
    }

    [Fact]
    public void Dissolve_plays_forward_from_zero_and_appearance_runs_back_from_its_late_point()
    {
        var text = new SceneObject("Combo");
        var effect = text.AddComponent<UIEffect>();
        var tweener = text.AddComponent<UIEffectTweener>();
        var animator = text.AddComponent<DisolveEffectAnimator>(a =>
        {
            a._disolveEffect = "ZibbetShop_Animation";
            a._appearanceEffect = "ZibbetShop_Animation";
        });
        var keeper = text.AddComponent<DisolveEffectKeeper>();
        keeper.animators.Add(animator);
        // The components get their first frame before the tweener is set, so the ranges below rest
        // on these values: one linear second from 0 to 1.
        Frames(1);
        tweener.Duration = 1f;
        tweener.From = 0f;
        tweener.To = 1f;
        tweener.Loops = 1;
        tweener.Ease = Ease.Linear;
        keeper.PlayDisolve();
        Assert.True(effect.Enabled && tweener.Enabled);
        // Five frames of 0.1 seconds bring the progress to about 0.5, with a frame of slack either
        // way.
        Frames(5);
        Assert.InRange(effect.Progress, 0.4f, 0.6f);
        animator.PlayAppearance();
        Frames(1);
        // The progress stood near 0.5, so a higher value shows that the appearance jumps to its
        // own late starting point and does not turn back from where the dissolve was.
        Assert.InRange(effect.Progress, 0.6f, 0.85f);
        // 1.2 seconds is longer than the full tween, so the way back must have ended at 0.
        Frames(12);
        Assert.Equal(0f, effect.Progress, 3);
    }

    [Fact]
    public void Dissolve_without_its_effect_does_nothing()
    {
        var animator = new SceneObject("Plain").AddComponent<DisolveEffectAnimator>();
        Frames(1);
        // There is nothing to assert: the case passes if neither call throws on an object without
        // the effect components.
        animator.PlayDisolve();
        animator.PlayAppearance();
    }

    [Fact]
    public void Instanced_drawing_queues_one_copy_per_transform_position_taken_at_start()
    {
        var a = new SceneObject("A");
        a.Transform.Position = new Vector3(1, 2, 3);
        var b = new SceneObject("B");
        var mesh = MeshPrimitives.Cube();
        var drawer = new SceneObject("Instances").AddComponent<GPUInstancingActivator1>(g =>
        {
            g.mesh = mesh;
            g.material = new Material(Shader.Lit);
            g.transforms = [a.Transform, b.Transform];
        });
        Frames(1);
        // A is moved only after the first frame, when the drawer has already read it, so its
        // matrix must still hold the old position.
        a.Transform.Position = new Vector3(9, 9, 9);
        Frames(1);
        Assert.Equal(2, drawer.instances.Count);
        Assert.Equal(new Vector3(1, 2, 3), drawer.instances[0].objectToWorld.Translation);
        Assert.Equal(1u, drawer.instances[1].renderingLayerMask);
    }
}
