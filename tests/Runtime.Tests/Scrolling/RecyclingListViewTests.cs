/*
 * Checks that a list of up to a thousand rows keeps views just for the rows near its viewport,
 * reuses them by template, and scrolls by wheel and drag. The constructor builds a canvas, a
 * viewport and the list, with Rows as the delegate, and polls a scripted input source in the
 * loop's Input phase. Tests call ReloadData first, then set ScrollPosition or feed input and run a
 * frame, and read the bound rows back through Bound. The input source is static, so Dispose clears
 * it.
 */
using System.Numerics;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Input;
using Runtime.Platform;
using Runtime.Scrolling;

namespace Runtime.Tests.Scrolling;

public sealed class RecyclingListViewTests : LoopTest
{
    private readonly ScriptedInputSource _source = new();
    private readonly Rows _rows = new();
    private readonly RecyclingListView _list;

    /// <summary>Rows of 50 units in a 300-unit viewport; even rows one template, odd rows another.</summary>
    private sealed class Rows : IRecyclingListDelegate
    {
        /// <summary>
        /// Both templates build the same component, so only the identity of the Template object
        /// tells even views from odd ones.
        /// </summary>
        public static readonly Template Even = new("Even", r => r.AddComponent<Cell>());
        public static readonly Template Odd = new("Odd", r => r.AddComponent<Cell>());
        public int Count = 1000;
        public int Binds;

        public int GetNumberOfCells(RecyclingListView list) => Count;
        public float GetCellViewSize(RecyclingListView list, int dataIndex) => 50f;

        public RecyclingCellView GetCellView(RecyclingListView list, int dataIndex, int cellIndex)
        {
            Binds++;
            var view = (Cell)list.GetCellView(dataIndex % 2 == 0 ? Even : Odd);
            // A reused view still carries the row it showed before, so the index is written on
            // each bind.
            view.Row = dataIndex;
            return view;
        }
    }

    private sealed class Cell : RecyclingCellView
    {
        public int Row = -1;
        public int Refreshed;
        public override void RefreshCellView() => Refreshed++;
    }

    public RecyclingListViewTests()
    {
        AppWindow.SetSize(400, 600);
        Runtime.Input.Input.Reset();
        Runtime.Input.Input.Source = _source;
        // Polling happens inside a frame, so a scripted pointer, button or wheel change takes
        // effect only at the next RunFrame.
        Loop.AddPhaseHandler(FramePhase.Input, Runtime.Input.Input.Poll);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Runtime.Canvas.Canvas>();
        var viewport = new SceneObject("Viewport", canvas);
        viewport.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(400f, 300f));
        _list = viewport.AddComponent<RecyclingListView>(l => l.Delegate = _rows);
        Loop.RunFrame();
    }

    public override void Dispose()
    {
        Runtime.Input.Input.Source = null;
        Runtime.Input.Input.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Evaluated anew on each enumeration, so it shows the rows bound at that moment, in the order
    /// of ActiveCellViews.
    /// </summary>
    private IEnumerable<int> Bound => _list.ActiveCellViews.Select(v => ((Cell)v).Row);

    [Fact]
    public void Only_the_rows_in_view_and_one_on_each_side_get_views_and_scrolled_away_views_are_reused_per_template()
    {
        _list.ReloadData();
        // At the top, rows 0 to 5 fill the 300 units and row 6 is the spare below; there is none
        // above.
        Assert.Equal(Enumerable.Range(0, 7), Bound);
        Assert.Equal(50f * 1000, _list.ContentHeight);
        // Steps of 37 do not divide the 50-unit rows, so the loop passes through positions that
        // cut rows at both edges. It stops at 49691, short of the maximum of 49700, hence the jump
        // to the end afterwards.
        for (var y = 0f; y <= _list.MaxScroll; y += 37f) _list.ScrollPosition = y;
        _list.ScrollPosition = _list.MaxScroll;
        Assert.Equal(Enumerable.Range(993, 7), Bound);
        // Six rows show at once, seven when cut at both edges; one more on each side, one spare of each template.
        Assert.InRange(_list.ViewsMade, 8, 10);
        Assert.All(_list.ActiveCellViews, v => Assert.Same(v.DataIndex % 2 == 0 ? Rows.Even : Rows.Odd, v.CellTemplate));
        Assert.All(_list.ActiveCellViews, v => Assert.True(v.SceneObject.ActiveSelf));
        var rect = _list.ActiveCellViews[0].GetComponent<RectTransform>()!;
        Assert.Equal(-_list.OffsetOf(993), rect.AnchoredPosition.Y);
    }

    [Fact]
    public void A_reload_goes_back_to_the_top_with_the_delegates_new_rows()
    {
        _list.ReloadData();
        _list.ScrollPosition = 2000f;
        _rows.Count = 3;
        _list.ReloadData();
        Assert.Equal(0f, _list.ScrollPosition);
        Assert.Equal([0, 1, 2], Bound);
        // Three rows take 150 units, less than the viewport's 300, so the maximum is held at zero
        // instead of going to -150.
        Assert.Equal(0f, _list.MaxScroll);
        _list.RefreshActiveCellViews();
        // Exactly one call per view also shows that ReloadData itself does not call
        // RefreshCellView.
        Assert.All(_list.ActiveCellViews, v => Assert.Equal(1, ((Cell)v).Refreshed));
        _rows.Count = 0;
        _list.ReloadData();
        Assert.Empty(_list.ActiveCellViews);
    }

    [Fact]
    public void The_wheel_over_the_viewport_and_a_drag_inside_it_scroll_within_the_rows()
    {
        _list.ReloadData();
        _source.PointerPosition = new Vector2(200f, 300f);
        _source.Scroll(-2f);
        Loop.RunFrame();
        Assert.Equal(2 * _list.ScrollSensitivity, _list.ScrollPosition);
        // Far more than the distance back to the top, so the position must be clamped at zero.
        _source.Scroll(100f);
        Loop.RunFrame();
        Assert.Equal(0f, _list.ScrollPosition);
        // Outside the viewport the wheel leaves the list alone.
        _source.PointerPosition = new Vector2(200f, 20f);
        _source.Scroll(-2f);
        Loop.RunFrame();
        Assert.Equal(0f, _list.ScrollPosition);

        _source.PointerPosition = new Vector2(200f, 400f);
        _source.SetButton(PointerButton.Left, true);
        // The press has to be polled before OnPointerDown is called by hand, so that the button
        // already counts as held when the drag begins.
        Loop.RunFrame();
        _list.OnPointerDown();
        _source.PointerPosition = new Vector2(200f, 280f);
        Loop.RunFrame();
        // The pointer's Y falls from 400 to 280, and the list scrolls on by the same 120 units.
        Assert.Equal(120f, _list.ScrollPosition, 2);
        _source.SetButton(PointerButton.Left, false);
        Loop.RunFrame();
        // Moves a further 80 units with the button up; the position must not follow.
        _source.PointerPosition = new Vector2(200f, 200f);
        Loop.RunFrame();
        Assert.Equal(120f, _list.ScrollPosition, 2);
    }
}
