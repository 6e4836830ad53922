/*
 * Drives a kept layer by hand, without a window, and checks when it asks for a redraw and which
 * meshes it holds. Each test places slabs, calls Settle until the layer holds the still ones,
 * makes one change and reads the answer of the next Frame. Frame runs the loop once and then
 * passes the camera, lights and registered renderers to the layer, so one call stands for one
 * drawn frame. The waiting times come from the layer's own constants, so the tests follow them if
 * they change.
 */
using System.Numerics;
using Runtime.Core;
using Runtime.Geometry;
using Runtime.Rendering;

namespace Runtime.Tests.Rendering;

/// <summary>
/// The kept picture's bookkeeping, frame by frame: still meshes join it after a run of unchanged frames; any change to
/// one of them, to the view or to the lights has it drawn again, without a mesh that moved or changed its shape
/// (which then draws live) and with one that only changed its look.
/// </summary>
public sealed class KeptLayerTests : LoopTest
{
    private static readonly Rect Window = new(0f, 0f, 405f, 720f);
    /// <summary>
    /// The test framework builds a new instance of this class for each test, so the layer and
    /// lights start out empty every time.
    /// </summary>
    private readonly KeptLayer _layer = new();
    private readonly LightingState _lighting = new();
    private readonly Camera _camera;

    public KeptLayerTests() => _camera = new SceneObject("Camera").AddComponent<Camera>();

    /// <summary>
    /// Gives each slab a material of its own, so that a change to one slab's look cannot reach
    /// another.
    /// </summary>
    private static MeshRenderer Slab(string name, float x)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(x, 0f, -5f);
        return obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshPrimitives.Cube();
            r.Material = new Material();
        });
    }

    /// <summary>One drawn frame's decision: whether the picture is drawn again.</summary>
    private bool Frame()
    {
        Loop.RunFrame();
        // The last argument is the rule for which meshes may be kept at all; here it turns away
        // transparent materials.
        return _layer.Update(_camera, _camera.ProjectionMatrix, Window, Color.Black, _lighting, MeshRenderer.AllRenderers, m => !m.Transparent);
    }

    /// <summary>Runs frames until the picture holds every still slab, and checks it is then left alone.</summary>
    private void Settle()
    {
        // Two redraws are allowed over the whole wait, enough for a first picture and one more
        // when the slabs join. The five frames after that must not redraw at all.
        var redraws = 0;
        for (var i = 0; i < KeptLayer.StillFrames + 2; i++)
            if (Frame()) redraws++;
        Assert.True(redraws <= 2, $"{redraws} redraws while nothing changed");
        for (var i = 0; i < 5; i++) Assert.False(Frame(), "the picture was drawn again though nothing changed");
    }

    /// <summary>A change, and whether the mesh leaves the picture for it.</summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "moved", true }, { "mesh edited", true }, { "other mesh", true }, { "hidden", true }, { "disabled", true },
        { "made transparent", true }, { "material colour", false }, { "material float", false }, { "keyword", false },
        { "texture pixels", false }, { "other material", false },
    };

    /// <summary>
    /// Each change must cause one redraw. A change of place, shape or eligibility also takes the
    /// mesh out of the picture, while a change of look leaves it in.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_changed_mesh_has_the_picture_drawn_again_leaving_it_until_it_stands_still_when_it_moved(string change, bool leaves)
    {
        var changed = Slab("Changed", 0f);
        var other = Slab("Other", 2f);
        var texture = Texture.FromPixels(2, 2, new byte[16], "detail", keepCpuCopy: true);
        changed.Material!.SetTexture("_Detail", texture);
        Settle();
        Assert.True(_layer.Holds(changed) && _layer.Holds(other));

        // The change is kept as a delegate because the moving case applies it again on each later
        // frame.
        Action apply = change switch
        {
            "moved" => () => changed.Transform.Position += new Vector3(0f, 0.01f, 0f),
            "material colour" => () => changed.Material!.Color = Color.FromHex("#E03030"),
            "material float" => () => changed.Material!.SetFloat("_Light_Intensity", 0.7f),
            "keyword" => () => changed.Material!.EnableKeyword("_GLOW"),
            "mesh edited" => () =>
            {
                // The vertex array is edited in place, which the mesh cannot notice by itself, so
                // MarkChanged has to follow.
                changed.Mesh!.Vertices[0] += Vector3.UnitX;
                changed.Mesh.MarkChanged();
            },
            "texture pixels" => () =>
            {
                texture.SetPixel(0, 0, Color.Black);
                texture.Apply();
            },
            "other mesh" => () => changed.Mesh = MeshPrimitives.Cube(2f, 1f, 1f),
            "hidden" => () => changed.Visible = false,
            "disabled" => () => changed.Enabled = false,
            "made transparent" => () => changed.Material!.Transparent = true,
            "other material" => () => changed.Material = new Material(changed.Material!),
            _ => throw new ArgumentOutOfRangeException(nameof(change)),
        };
        apply();
        Assert.True(Frame(), "the picture was not drawn again after the change");
        Assert.Equal(!leaves, _layer.Holds(changed));
        Assert.True(_layer.Holds(other));
        // Two slabs were held, so one remains if the changed slab left. The other slab must stay
        // in either way.
        Assert.Equal(leaves ? 1 : 2, _layer.Members);
        if (!leaves)
        {
            Assert.False(Frame(), "the picture was drawn again though nothing changed since");
            Assert.True(_layer.Holds(changed));
            return;
        }

        // Changing every frame keeps it out without drawing the picture again each time.
        if (change == "moved")
            for (var i = 0; i < KeptLayer.StillFrames * 2; i++)
            {
                // Each pass shifts the slab by another 0.01, so its count of still frames starts
                // over. Running twice StillFrames shows that time alone does not bring it back.
                apply();
                Assert.False(Frame(), "a mesh in motion had the picture drawn again");
                Assert.False(_layer.Holds(changed));
            }

        var rejoined = false;
        // Allows StillFrames + 1 frames and stops early at the first redraw that holds the mesh
        // again. Rejoining has to come with a redraw, as the mesh was not in the picture before.
        for (var i = 0; i <= KeptLayer.StillFrames && !rejoined; i++) rejoined = Frame() && _layer.Holds(changed);
        // These three changes are still in force, so standing still must not bring such a mesh
        // back.
        var shown = change is not ("hidden" or "disabled" or "made transparent");
        Assert.Equal(shown, rejoined);
    }

    public static TheoryData<string> ViewChanges => new() { "camera moved", "camera turned", "background", "culling mask", "lights" };

    /// <summary>
    /// A changed view makes the picture out of date but says nothing against its meshes, so they
    /// stay in it and one redraw is enough.
    /// </summary>
    [Theory]
    [MemberData(nameof(ViewChanges))]
    public void A_changed_view_or_light_draws_the_picture_again_with_the_same_meshes(string change)
    {
        var slab = Slab("Slab", 0f);
        Settle();
        switch (change)
        {
            case "camera moved":
                // The step is tiny on purpose: the smallest camera movement already makes the kept
                // picture wrong.
                _camera.Transform.Position += new Vector3(0.001f, 0f, 0f);
                break;
            case "camera turned":
                _camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.01f);
                break;
            case "background":
                _camera.BackgroundColor = Color.FromHex("#203040");
                break;
            case "culling mask":
                // Clears bit 5 and leaves the rest set. The slab is still held afterwards, so the
                // redraw comes from the changed mask and not from a mesh dropping out.
                _camera.CullingMask = ~0 & ~(1 << 5);
                break;
            case "lights":
                _lighting.AddPoint(Vector3.One, Color.White, 1f, 4f);
                break;
        }
        Assert.True(Frame(), "the picture was not drawn again");
        Assert.True(_layer.Holds(slab));
        Assert.False(Frame());
    }

    [Fact]
    public void A_look_that_keeps_changing_in_place_is_drawn_live_after_a_while_and_kept_again_once_it_rests()
    {
        var glowing = Slab("Glowing", 0f);
        Settle();
        var frames = 0;
        // The second condition only ends the loop if the layer never lets go: one pass more than
        // expected may run, and the count checked below then fails.
        while (_layer.Holds(glowing) && frames <= KeptLayer.LookChangesKept + 1)
        {
            // The counter goes up after use, so the values run 0, 0.01, 0.02 and so on, and each
            // pass sets a new one.
            glowing.Material!.SetFloat("_Light_Intensity", frames++ * 0.01f);
            Assert.True(Frame(), "a changed look did not have the picture drawn again");
        }
        Assert.False(_layer.Holds(glowing));
        // The layer puts up with LookChangesKept changes in a row; the next one still redraws the
        // picture, but without the mesh.
        Assert.Equal(KeptLayer.LookChangesKept + 1, frames);

        for (var i = 0; i < KeptLayer.StillFrames; i++) Frame();
        Assert.True(_layer.Holds(glowing));
    }

    [Fact]
    public void A_material_that_cannot_be_kept_and_a_new_mesh_draw_live_until_they_stand_still()
    {
        var glass = Slab("Glass", 0f);
        // Set before the first Frame, so the slab is never eligible and Settle ends with an empty
        // layer.
        glass.Material!.Transparent = true;
        Settle();
        Assert.False(_layer.Holds(glass));
        Assert.Equal(0, _layer.Members);

        var late = Slab("Late", 1f);
        // Starting at 1 gives StillFrames - 1 frames, one short of the wait, in which the new slab
        // must neither join nor cause a redraw.
        for (var i = 1; i < KeptLayer.StillFrames; i++)
        {
            Assert.False(Frame());
            Assert.False(_layer.Holds(late));
        }
        // The slab may join on either of the next two frames. The second Frame runs only if the
        // first returned false.
        Assert.True(Frame() || Frame());
        Assert.True(_layer.Holds(late));

        // Setting a value a material already has is no change.
        late.Material!.Color = late.Material.Color;
        late.Material.SetFloat("_Glossiness", late.Material.GetFloat("_Glossiness"));
        Assert.False(Frame());
        Assert.True(_layer.Holds(late));

        // Invalidate empties the layer at once but does not restart the wait: the very next frame
        // redraws and takes the slab back in.
        _layer.Invalidate();
        Assert.False(_layer.Holds(late));
        Assert.True(Frame());
        Assert.True(_layer.Holds(late));
    }
}
