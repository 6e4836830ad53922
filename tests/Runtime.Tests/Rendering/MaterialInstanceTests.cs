/*
 * Checks that a renderer's material instance is a private copy of the material assigned to it. The
 * instance takes the place of the assigned material on that renderer, and assigning another
 * material drops it, so the next read makes a new copy.
 */
using Runtime.Core;
using Runtime.Rendering;

namespace Runtime.Tests.Rendering;

public class MaterialInstanceTests : LoopTest
{
    [Fact]
    public void Each_renderer_gets_its_own_copy_and_the_shared_material_stays_unchanged()
    {
        var shared = new Material { Name = "Card" };
        shared.SetFloat("_Light_Intensity", 0.2f);
        shared.EnableKeyword("_CARDSTATE_NONE");
        var a = new SceneObject("a").AddComponent<MeshRenderer>(r => r.Material = shared);
        var b = new SceneObject("b").AddComponent<MeshRenderer>(r => r.Material = shared);

        // Reading MaterialInstance makes the copy and later reads return the same one, so this
        // value is still there when it is checked below.
        a.MaterialInstance.SetFloat("_Light_Intensity", 1f);
        a.MaterialInstance.ClearKeywords();

        Assert.NotSame(a.MaterialInstance, b.MaterialInstance);
        // After the copy is made, Material returns it too and no longer the shared one.
        Assert.Same(a.MaterialInstance, a.Material);
        Assert.Equal(1f, a.MaterialInstance.GetFloat("_Light_Intensity"));
        Assert.Empty(a.MaterialInstance.Keywords);
        // b's copy is made from the shared material after a's was changed, so 0.2 shows that a's
        // edits did not leak into the source.
        Assert.Equal(0.2f, b.MaterialInstance.GetFloat("_Light_Intensity"));
        Assert.Equal(0.2f, shared.GetFloat("_Light_Intensity"));
        Assert.True(shared.IsKeywordEnabled("_CARDSTATE_NONE"));
    }

    [Fact]
    public void Assigning_a_material_again_makes_the_next_instance_a_fresh_copy_of_it()
    {
        var renderer = new SceneObject("r").AddComponent<MeshRenderer>();
        var first = renderer.MaterialInstance;
        var other = new Material { Name = "Other" };
        renderer.Material = other;

        // The assignment alone discards the old instance; no new copy exists until
        // MaterialInstance is read again.
        Assert.False(renderer.HasMaterialInstance);
        var second = renderer.MaterialInstance;
        Assert.NotSame(first, second);
        Assert.NotSame(other, second);
        // The copy carries the name over, which shows that it came from the new material and not
        // from the first instance.
        Assert.Equal("Other", second.Name);
    }
}
