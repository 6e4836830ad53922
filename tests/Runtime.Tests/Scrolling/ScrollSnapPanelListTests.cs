/*
 * Checks an endless list of panels that scrolls by velocity or drag and comes to rest centred on
 * one panel. Each test makes its list through NewList and steps the loop, with pointer input
 * coming from a scripted source polled in the Input phase. PanelSelected tells whether the list
 * has settled, so tests run frames until it turns true before they read CurrentPanel. The input
 * source is static and is cleared in Dispose.
 */
using System.Numerics;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Input;
using Runtime.Scrolling;

namespace Runtime.Tests.Scrolling;

public sealed class ScrollSnapPanelListTests : LoopTest
{
    private readonly ScriptedInputSource _source = new();

    public ScrollSnapPanelListTests()
    {
        Runtime.Input.Input.Reset();
        Runtime.Input.Input.Source = _source;
        Loop.AddPhaseHandler(FramePhase.Input, Runtime.Input.Input.Poll);
    }

    public override void Dispose()
    {
        Runtime.Input.Input.Source = null;
        Runtime.Input.Input.Reset();
        base.Dispose();
    }

    /// <summary>
    /// PanelSize is the distance in Offset from one panel to the next, while PanelSpacing is the
    /// distance between their local positions: an Offset of 100 moves the panels by 2.
    /// </summary>
    private static ScrollSnapPanelList NewList(int panels = 5) =>
        new SceneObject("list").AddComponent<ScrollSnapPanelList>(l =>
        {
            l.PanelCount = panels;
            l.PanelSize = 100f;
            l.PanelSpacing = 2f;
        });

    [Fact]
    public void An_even_panel_count_is_made_odd_and_the_panels_stand_around_the_centre()
    {
        var list = NewList(4);
        Loop.RunFrame();

        Assert.Equal(5, list.Panels.Count);
        // Sorted first, because the order of Panels need not follow their positions.
        var ys = list.Panels.Select(p => p.LocalPosition.Y).Order().ToArray();
        Assert.Equal([-4f, -2f, 0f, 2f, 4f], ys);
        Assert.True(list.PanelSelected);
    }

    [Fact]
    public void A_velocity_scrolls_past_the_last_panel_endlessly_and_snaps_on_a_panel()
    {
        var list = NewList();
        Loop.RunFrame();
        list.Velocity = new Vector2(0f, 2000f);
        Loop.RunFrame();
        Assert.False(list.PanelSelected);

        Assert.True(Loop.RunUntil(() => list.PanelSelected, 600));

        // Five panels of 100 make one full round, so an offset above 500 proves that the list went
        // past its last panel.
        Assert.True(list.Offset > 500f, $"offset {list.Offset}");
        Assert.Equal(0f, list.Offset % 100f);
        // The panel index wraps with the count: an offset of 700 would be step 7 and so panel 2.
        Assert.Equal((int)(list.Offset / 100f) % 5, list.CurrentPanel);
        var centred = list.Panels[list.CurrentPanel];
        Assert.Equal(0f, centred.LocalPosition.Y, 3);
        // Five different rounded positions show that wrapping left no two panels on the same spot.
        Assert.Equal(5, list.Panels.Select(p => MathF.Round(p.LocalPosition.Y)).Distinct().Count());
    }

    [Fact]
    public void A_drag_moves_the_list_and_its_release_ends_the_drag_and_the_press()
    {
        var list = NewList();
        var ended = new List<string>();
        list.OnEndDragEvent += () => ended.Add("drag");
        list.OnPointerUpEvent += () => ended.Add("up");
        list.UseSwipeGestures = false;
        _source.PointerPosition = new Vector2(100, 300);
        // Lets the start position be polled before the press, so the drag is measured from 300.
        Loop.RunFrame();
        _source.SetButton(PointerButton.Left, true);
        Loop.RunFrame();
        Assert.True(list.IsPressed);
        _source.PointerPosition = new Vector2(100, 430);
        Loop.RunFrame();
        Assert.Equal(130f, list.Offset);
        _source.SetButton(PointerButton.Left, false);
        Loop.RunFrame();

        Assert.False(list.IsPressed);
        Assert.Equal(["drag", "up"], ended);
        Assert.True(Loop.RunUntil(() => list.PanelSelected, 200));
        // The drag covers 1.3 panels, and the list settles on the nearest, panel 1.
        Assert.Equal(1, list.CurrentPanel);
    }

    [Fact]
    public void A_canvas_group_that_blocks_no_rays_keeps_the_pointer_off_the_list()
    {
        var list = NewList();
        list.SceneObject.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
        Loop.RunFrame();
        _source.SetButton(PointerButton.Left, true);
        Loop.RunFrame();

        // The group stops hovering as well as pressing, so both flags must stay false although the
        // button is down.
        Assert.False(list.IsPointerOver);
        Assert.False(list.IsPressed);
    }
}
