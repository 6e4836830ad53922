/*
 * Checks the text animators: TextAnimatorDynamic, which moves character quads as the label is
 * drawn, TextAnimatorStatic, which tweens per-character offsets, and TextVisuals, which runs a
 * sequence tied to a menu location. Each test attaches one of them to a label, steps a loop of
 * 0.05 s per frame and reads the resulting offsets or play state. For the dynamic animator the
 * order of frame and draw matters, since PrepareForDraw is what applies the motion to the
 * vertices. The visibility tests turn a camera to take the label out of view and back.
 */
using System.Numerics;
using Client.Presentation.Text;
using Client.Presentation.Widgets;
using Client.Session.Game;
using Client.Session.Hubs;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Rendering;
using Runtime.RichText;

namespace Client.Tests.Presentation.Text;

public sealed class TextAnimatorTests : IDisposable
{
    /// <summary>
    /// The frame counts below stand for time at this step: 4 frames are 0.2 s.
    /// </summary>
    private readonly PresentationLoop _loop = new(0.05);

    public void Dispose() => _loop.Dispose();

    private static RichTextLabel Label(string text, out SceneObject obj)
    {
        obj = new SceneObject("Text");
        var label = obj.AddComponent<RichTextLabel>();
        label.Block.Metrics = new FixedGlyphMetrics(20);
        label.Text = text;
        return label;
    }

    // A world label 5 units in front of a camera at the origin; turning the camera hides and shows it.
    private static RichTextLabel SeenLabel(string text, out SceneObject obj, out Camera camera)
    {
        camera = new SceneObject("Camera").AddComponent<Camera>();
        var label = Label(text, out obj);
        label.WorldSpace = true;
        obj.Transform.Position = new Vector3(0, 0, -5);
        return label;
    }

    /// <summary>
    /// The label lies on the negative Z axis, which a camera with the identity rotation faces, and
    /// half a turn about Y puts it behind the camera. Visibility is recomputed right here, so a
    /// test can check the reaction before it runs another frame.
    /// </summary>
    private static void Look(Camera camera, bool atLabel)
    {
        camera.Transform.Rotation = atLabel ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        RenderVisibility.Update();
    }

    /// <summary>
    /// Largest vertical distance of a vertex from its rest position. The absolute value makes
    /// downward motion count too, and 0 means the drawn text is at rest vertically.
    /// </summary>
    private static float MaxLift(TextInfo info)
    {
        var max = 0f;
        for (var i = 0; i < info.Vertices.Length; i++) max = MathF.Max(max, MathF.Abs(info.Vertices[i].Y - info.RestVertices[i].Y));
        return max;
    }

    [Fact]
    public void A_dynamic_wave_moves_the_character_quads_and_leaves_the_rest_layout_alone()
    {
        var label = Label("Waving text", out var obj);
        obj.AddComponent<TextAnimatorDynamic>(a => a.currentAnimationType = TextAnimationDynamicType.WaveCharacterPosition);
        _loop.Frames(3);
        var info = label.Block.PrepareForDraw();
        // The upper bound is the default wave offset of 10 units, with 0.001 left for rounding;
        // the lower one proves that something moved.
        Assert.InRange(MaxLift(info), 0.5f, 10.001f);
    }

    /// <summary>
    /// Spaces have no visible quads, so there is nothing for the head to travel over and it stays
    /// at its initial 0 even after a draw.
    /// </summary>
    [Fact]
    public void A_text_of_spaces_is_never_animated_and_the_head_does_not_move()
    {
        var label = Label("     ", out var obj);
        var animator = obj.AddComponent<TextAnimatorDynamic>(a => a.currentAnimationType = TextAnimationDynamicType.WaveSingleCharacterPosition);
        _loop.Frames(3);
        Assert.Equal(0f, MaxLift(label.Block.PrepareForDraw()));
        Assert.Equal(0f, animator.HeadPosition);
    }

    [Fact]
    public void The_travelling_head_starts_before_the_text_and_advances_by_its_speed()
    {
        var label = Label("abcdef", out var obj);
        var animator = obj.AddComponent<TextAnimatorDynamic>(a => a.currentAnimationType = TextAnimationDynamicType.WaveSingleCharacterPosition);
        _loop.Frames(1);
        label.Block.PrepareForDraw(); // the draw starts the head at -delay
        Assert.Equal(-3f, animator.HeadPosition);
        _loop.Frames(1);
        Assert.Equal(-2.5f, animator.HeadPosition, 4); // 10 characters per second, 0.05 s
    }

    /// <summary>
    /// The weight is 1 at the head and falls with distance. With a spread of 0 it is already
    /// negative one character away, so a neighbour gets no share of the bump.
    /// </summary>
    [Fact]
    public void With_no_spread_the_bump_reaches_only_the_character_under_the_head()
    {
        var label = Label("abc", out var obj);
        var animator = obj.AddComponent<TextAnimatorDynamic>(a =>
        {
            a.currentAnimationType = TextAnimationDynamicType.WaveSingleCharacterPosition;
            a.spread = 0f;
        });
        _loop.Frames(1); // not drawn yet: the head rests on character 0
        Assert.Equal(1f, animator.BumpWeight(0));
        Assert.True(animator.BumpWeight(1) < 0f);
    }

    /// <summary>
    /// Stopping takes one frame. Setting IsPlay to false first puts the scale at 1, so that the
    /// characters are drawn at their normal size, while IsPlay still reads true. The next frame
    /// completes the stop and restores the scale of 1.35, ready for a later start.
    /// </summary>
    [Fact]
    public void Stopping_the_swell_draws_one_frame_at_rest_then_reads_stopped()
    {
        var label = Label("swell", out var obj);
        var animator = obj.AddComponent<TextAnimatorDynamic>(a => a.currentAnimationType = TextAnimationDynamicType.WaveSingleCharacterScale);
        _loop.Frames(2);
        using var capture = LogCapture.Start();
        animator.IsPlay = false;
        Assert.True(animator.IsPlay);
        Assert.Equal(1f, animator.singleWaveScale);
        _loop.Frames(1);
        Assert.False(animator.IsPlay);
        Assert.Equal(1.35f, animator.singleWaveScale);
        // The three messages must come in this order, and their first value follows the scale:
        // 1.35 before the stop, 1 during the frame at rest, 1.35 once restored. The second value
        // stays at 1.35 throughout.
        Assert.Equal(["1 !!!!!! 1.35 1.35", "2 !!!!!! 1 1.35", "3 !!!!!! 1.35 1.35"], capture.Entries.Select(e => e.Message).Where(m => m.Contains("!!!!!!")).ToArray());
    }

    [Fact]
    public void A_static_wave_moves_characters_and_the_default_look_brings_them_back()
    {
        Label("Tweened", out var obj);
        var animator = obj.AddComponent<TextAnimatorStatic>(a => a.animationType = TextAnimationStaticType.WaveCharacterPosition);
        _loop.Frames(4);
        var chars = animator.Animator!;
        // Confirms that a character has left its place, so the zero offsets checked later show a
        // real return.
        Assert.Contains(chars.VisibleCharacterIndices(), i => chars.GetOffset(i).Y > 1f);
        animator.SetCharactersToDefault();
        _loop.Frames(2);
        Assert.All(chars.VisibleCharacterIndices(), i => Assert.Equal(Vector3.Zero, chars.GetOffset(i)));
        // Going back to the default look clears the offsets but must not overwrite the chosen
        // animation type.
        Assert.Equal(TextAnimationStaticType.WaveCharacterPosition, animator.animationType);
    }

    [Fact]
    public void A_shop_text_stays_still_until_the_shop_opens_and_stops_when_it_closes()
    {
        var context = new SceneObject("View").AddComponent<BlockSessionContext>();
        Label("Shop!", out var obj);
        var visuals = obj.AddComponent<TextVisuals>(v =>
        {
            v._sessionContext = context;
            v._menuLocation = MenuLocation.Shop;
            v._textAnimation = TextAnimationType.WaveCharacterPosition;
        });
        _loop.Frames(3);
        Assert.False(visuals.IsVisible);
        // Before the shop opens there may be no sequence or an idle, empty one; both count as
        // still.
        Assert.True(visuals.CurrentSequence is null or { IsPlaying: false, ItemCount: 0 });
        context.LocalUIEvents.RaiseShopOpened();
        _loop.Frames(2);
        Assert.True(visuals.CurrentSequence is { IsPlaying: true });
        context.LocalUIEvents.RaiseShopClosed();
        // No frame runs between the event and this check, so closing has to drop the sequence at
        // once.
        Assert.Null(visuals.CurrentSequence);
    }

    [Fact]
    public void Changing_the_text_continues_from_the_position_reached_and_the_same_text_does_nothing()
    {
        var label = Label("Hello", out var obj);
        var visuals = obj.AddComponent<TextVisuals>(v => v._textAnimation = TextAnimationType.WaveSingleCharacterPosition);
        _loop.Frames(2);
        var first = visuals.CurrentSequence!;
        _loop.Frames(6);
        // Position within the current loop in seconds: the duration times the fraction done, with
        // completed loops left out.
        var reached = first.Duration * first.ElapsedPercentage(includeLoops: false);
        // The new sequence gets at most a frame or two of its own, 0.1 s at this step. Requiring
        // more than 0.2 s here means the last check cannot pass for a sequence that started from
        // zero.
        Assert.True(reached > 0.2f);
        label.Text = "Hello";
        _loop.Frames(1);
        Assert.Same(first, visuals.CurrentSequence);
        label.Text = "Hello!";
        _loop.Frames(1);
        var second = visuals.CurrentSequence!;
        Assert.NotSame(first, second);
        // The replaced sequence must be ended, or two sequences would drive the same characters.
        Assert.False(first.IsActive);
        Assert.True(second.Elapsed(includeLoops: false) >= reached - 0.001f);
    }

    [Fact]
    public void A_dynamic_animator_stops_at_rest_when_its_label_goes_out_of_view_and_plays_again_when_seen()
    {
        var label = SeenLabel("Waving text", out var obj, out var camera);
        var animator = obj.AddComponent<TextAnimatorDynamic>(a => a.currentAnimationType = TextAnimationDynamicType.WaveCharacterPosition);
        _loop.Frames(3);
        Assert.True(animator.IsPlay);
        Look(camera, atLabel: false);
        Assert.False(label.IsVisible);
        _loop.Frames(1);
        Assert.False(animator.IsPlay);
        // The offset was brought to zero only for the frame at rest, so the full strength is back
        // and the next start has something to play with.
        Assert.Equal(new Vector3(0, 10, 0), animator.waveOffset);
        Assert.Equal(0f, MaxLift(label.Block.PrepareForDraw()));
        Look(camera, atLabel: true);
        // Coming into view starts the animator directly, with no frame in between, whereas
        // stopping needed one.
        Assert.True(animator.IsPlay);
        _loop.Frames(2);
        Assert.InRange(MaxLift(label.Block.PrepareForDraw()), 0.5f, 10.001f);
    }

    [Fact]
    public void A_dynamic_animator_whose_label_is_out_of_view_at_start_waits_until_it_is_seen()
    {
        SeenLabel("Later", out var obj, out var camera);
        var animator = obj.AddComponent<TextAnimatorDynamic>(a => a.currentAnimationType = TextAnimationDynamicType.ShakeCharacter);
        // Turned away before the first frame, so the label is already out of view when the
        // animator starts.
        Look(camera, atLabel: false);
        _loop.Frames(3);
        Assert.False(animator.IsPlay);
        // Waiting must leave the configured amplitude in place, ready for the first time the label
        // is seen.
        Assert.Equal(20f, animator.shakeAmplitude);
        Look(camera, atLabel: true);
        Assert.True(animator.IsPlay);
    }

    /// <summary>
    /// The strength is reduced during the frame at rest. A second change in that frame must not
    /// take the reduced value for the real one, so after either outcome the offset has to be (0,
    /// 10, 0) again, and the last request decides whether it plays.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_second_play_state_change_during_the_frame_at_rest_keeps_the_strength(bool playAgain)
    {
        Label("Waving", out var obj);
        var animator = obj.AddComponent<TextAnimatorDynamic>(a => a.currentAnimationType = TextAnimationDynamicType.WaveSingleCharacterPosition);
        _loop.Frames(2);
        animator.IsPlay = false;
        animator.IsPlay = playAgain;
        _loop.Frames(2);
        Assert.Equal(playAgain, animator.IsPlay);
        Assert.Equal(new Vector3(0, 10, 0), animator.singleWaveOffset);
    }

    [Fact]
    public void A_static_animator_rests_while_its_label_is_out_of_view_and_plays_again_when_seen()
    {
        SeenLabel("Tweened", out var obj, out var camera);
        var animator = obj.AddComponent<TextAnimatorStatic>(a => a.animationType = TextAnimationStaticType.WaveCharacterPosition);
        _loop.Frames(4);
        var chars = animator.Animator!;
        Assert.Contains(chars.VisibleCharacterIndices(), i => chars.GetOffset(i).Y > 1f);
        Look(camera, atLabel: false);
        _loop.Frames(2);
        // Out of view, the offsets return to zero instead of freezing at the height reached, so
        // the text is not caught halfway when it is seen again.
        Assert.All(chars.VisibleCharacterIndices(), i => Assert.Equal(Vector3.Zero, chars.GetOffset(i)));
        Look(camera, atLabel: true);
        _loop.Frames(4);
        Assert.Contains(chars.VisibleCharacterIndices(), i => chars.GetOffset(i).Y > 1f);
    }
}
