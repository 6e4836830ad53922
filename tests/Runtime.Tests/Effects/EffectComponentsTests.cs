/*
 * Checks dissolve presets, the tweener that drives an effect's progress, and tweens that write
 * straight to a material property. Progress depends on frame time, so each expected value follows
 * from the number of frames run, at 0.1 s per frame.
 */
using Runtime.Core;
using Runtime.Effects;
using Runtime.Rendering;
using Runtime.Tweens;

namespace Runtime.Tests.Effects;

public sealed class EffectComponentsTests : LoopTest
{
    [Fact]
    public void Shop_logo_preset_is_built_in_and_json_presets_add_more()
    {
        Assert.True(DissolvePresets.TryGet("ZibbetShop_Animation", out DissolvePreset shop));
        Assert.Equal(-1, shop.Loops);
        Assert.Equal(LoopType.Yoyo, shop.LoopType);
        int read = DissolvePresets.LoadJson("""{"presets":[{"name":"Test_Burn","edgeColor":"#FF000080","to":0.5,"ease":"OutQuad","loops":2,"loopType":"Yoyo"}]}""");
        Assert.Equal(1, read);
        Assert.True(DissolvePresets.TryGet("Test_Burn", out DissolvePreset burn));
        Assert.Equal(Ease.OutQuad, burn.Ease);
        // The last hex pair is the alpha: 0x80 is 128, and 128 / 255 = 0.502, which equals 0.5 at
        // two decimals.
        Assert.Equal(0.5f, burn.EdgeColor.A, 2);
        Assert.False(DissolvePresets.TryGet("nothing", out _));
    }

    [Fact]
    public void Effect_tweener_plays_stops_and_resets_the_progress()
    {
        var logo = new SceneObject("logo");
        var effect = logo.AddComponent<UIEffect>();
        var tweener = logo.AddComponent<UIEffectTweener>();
        // Must succeed first, because the next line takes the loaded preset from the effect and
        // passes it on to the tweener.
        Assert.True(effect.LoadPreset("ZibbetShop_Animation"));
        tweener.ApplyPreset(effect.Effect.Preset!);
        // Duration and ease are set after ApplyPreset so that the values of the test win over the
        // preset's, and linear easing makes the halfway value simple to predict.
        tweener.Duration = 2f;
        tweener.Ease = Ease.Linear;
        tweener.Stop();
        Loop.RunFrames(3);
        Assert.Equal(0f, effect.Progress);
        tweener.Play();
        Loop.RunFrames(10); // 1 s of a 2 s run from 0 to 0.35
        Assert.Equal(0.175f, effect.Progress, 3);
        // The component's Progress and the material's property must agree, since drawing relies on
        // the material.
        Assert.Equal(0.175f, effect.Effect.Material.GetFloat(DissolveProperties.Progress), 3);
        tweener.Stop();
        Loop.RunFrames(5);
        Assert.Equal(0.175f, effect.Progress, 3);
        // Stop keeps the progress where it was, at 0.175; going back to the start takes this
        // separate call.
        tweener.ResetTime();
        Assert.Equal(0f, effect.Progress);
        Assert.False(tweener.IsPlaying);
    }

    [Fact]
    public void Material_property_tweens_target_the_material()
    {
        var material = DissolveEffect.CreateMaterial();
        material.FloatTo(DissolveProperties.Progress, 1f, 1f).SetEase(Ease.Linear);
        Loop.RunFrames(5);
        Assert.Equal(0.5f, material.GetFloat(DissolveProperties.Progress), 3);
        // The result counts the tweens ended on this material. With complete set, the half-done
        // tween jumps from 0.5 to its end value of 1 instead of staying there.
        Assert.Equal(1, material.KillTweens(complete: true));
        Assert.Equal(1f, material.GetFloat(DissolveProperties.Progress), 3);
    }
}
