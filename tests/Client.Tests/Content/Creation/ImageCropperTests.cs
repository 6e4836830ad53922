/*
 * Exercises ImageCropper on a bare UIPanel whose clock and layout the tests drive themselves.
 * Cropper adds the element and runs enough passes to lay it out; after SetImage or a change of
 * shape another Run is needed before zoom, rectangles and crop are settled. Gestures mostly go
 * straight to the handlers and take effect at once, while Wait moves the clock for the delayed
 * preview. Many numbers start from a 1000 by 500 picture in a 300 by 300 frame, where covering
 * needs a zoom of 300 / 500 = 0.6.
 */
using System.Numerics;
using Client.Content.Cropper;
using Runtime.Rendering;
using Runtime.UIDocuments;

namespace Client.Tests.Content.Creation;

/// <summary>The crop element on a headless panel with its own clock: frame layout, cover fit, clamping, the wheel, the
/// pointers, the crop, the result's rows and the cut-out.</summary>
public sealed class ImageCropperTests
{
    private readonly UIPanel _panel = new();
    private double _ms;

    /// <summary>
    /// Sets _size before Run, which lays the panel out to it. With no padding and a square panel
    /// the frame fills the panel, so panel and frame coordinates agree.
    /// </summary>
    private ImageCropper Cropper(float width, float height, float padding = 0f, bool clip = true, float maxZoom = 10f, float minZoom = 0f)
    {
        var c = new ImageCropper { PaddingLeft = padding, PaddingRight = padding, PaddingTop = padding, PaddingBottom = padding, ClipImage = clip, MaxZoom = maxZoom, MinZoom = minZoom };
        _panel.Root.Add(c);
        _size = new Vector2(width, height);
        Run();
        return c;
    }

    private Vector2 _size;

    /// <summary>
    /// A pass moves the clock 2 ms, lays out and runs the scheduled work, so what one pass causes
    /// can settle in the next. Six passes take 12 ms, well short of the preview's 100.
    /// </summary>
    private void Run(int passes = 6)
    {
        for (var i = 0; i < passes; i++)
        {
            _ms += 2;
            _panel.SetTime(_ms);
            _panel.Refresh(_size.X, _size.Y);
            _panel.RunScheduler();
        }
    }

    /// <summary>
    /// Jumps the clock and then runs two passes, so Wait(60) moves it by 64 ms.
    /// </summary>
    private void Wait(double ms)
    {
        _ms += ms;
        Run(2);
    }

    private static Texture Picture(int width, int height) => Texture.CreateReadable(width, height, "picture");

    private static PointerDownEvent Down(int id, Vector2 at) => new() { PointerId = id, Position = at };
    private static PointerMoveEvent Move(int id, Vector2 at) => new() { PointerId = id, Position = at };
    private static PointerUpEvent Up(int id, Vector2 at) => new() { PointerId = id, Position = at };

    [Fact]
    public void A_wide_picture_in_a_square_frame_is_fitted_to_cover_and_cropped_in_its_middle()
    {
        var c = Cropper(300, 300);
        c.SetImage(Picture(1000, 500));
        Run();
        Assert.Equal(0.6f, c.Zoom, 5);
        // At 0.6 the picture is 600 by 300 and is centred: (300 - 600) / 2 = -150. The frame then
        // starts 150 / 600 = 0.25 into it and spans 300 / 600 = 0.5, which is pixels 250 to 750 of
        // 1000.
        Assert.Equal(new Runtime.Geometry.Rect(-150, 0, 600, 300), c.PictureRect);
        var crop = c.Crop!;
        Assert.Equal(0.25f, crop.Percent.X, 5);
        Assert.Equal(0f, crop.Percent.Y, 5);
        Assert.Equal(0.5f, crop.Percent.Width, 5);
        Assert.Equal(1f, crop.Percent.Height, 5);
        Assert.Equal(new PixelRect(250, 0, 500, 500), crop.Pixel);
        // MinZoom was 0; clipping raises the working minimum to the cover scale so the frame stays
        // filled.
        Assert.Equal(0.6f, c.minZoom, 5);
    }

    /// <summary>
    /// Rounding halves away from zero would give 3 for 2.5 and -1 for -0.5, so these rows tell the
    /// two rules apart.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(2.4f, 2)]
    [InlineData(-0.5f, 0)]
    public void Crop_pixels_round_halves_to_the_even_neighbour(float value, int expected) => Assert.Equal(expected, ImageCropper.Even(value));

    /// <summary>
    /// Row one: 400 - 24 = 376 wide, 376 / 2 = 188 high, and y = (300 - 188) / 2 = 56. In row three
    /// the height binds: 300 - 24 = 276 square, and x = (400 - 276) / 2 = 62.
    /// </summary>
    [Theory]
    [InlineData(400f, 300f, 2f, 12f, 56f, 376f, 188f)]   // the width binds: paddings left and right, centred in the whole height
    [InlineData(300f, 600f, 1f, 12f, 162f, 276f, 276f)]
    [InlineData(400f, 300f, 1f, 62f, 12f, 276f, 276f)]   // the height binds: top padding, centred across the whole width
    public void The_frame_keeps_its_aspect_inside_the_paddings_and_centres_on_the_free_axis(float w, float h, float aspect, float x, float y, float fw, float fh)
    {
        var c = Cropper(w, h, padding: 12f);
        c.AspectRatio = aspect;
        Run();
        Assert.Equal(new Runtime.Geometry.Rect(x, y, fw, fh), c.FrameRect);
    }

    [Fact]
    public void With_clip_image_zooming_out_stops_at_the_cover_scale_and_a_pan_past_an_edge_snaps_back()
    {
        var c = Cropper(300, 300);
        c.SetImage(Picture(1000, 500));
        Run();
        // A positive delta zooms out; the result would fall below 0.6 and is held there.
        c.OnWheel(new WheelEvent { Delta = 20f });
        Assert.Equal(0.6f, c.Zoom, 5);
        c.OnPointerDown(Down(0, new Vector2(150, 150)));
        // Dragging 300 to the right would put the left edge at 150, so it is held at 0. The
        // opposite drag is held where the right edge meets the frame's at 300, which leaves the
        // right half, from pixel 500, in the crop.
        c.OnPointerMove(Move(0, new Vector2(450, 150)));
        Assert.Equal(0f, c.PictureRect.X, 3);
        c.OnPointerMove(Move(0, new Vector2(-450, 150)));
        Assert.Equal(300f, c.PictureRect.XMax, 3);
        c.OnPointerUp(Up(0, new Vector2(-450, 150)));
        Assert.Equal(new PixelRect(500, 0, 500, 500), c.Crop!.Pixel);
    }

    [Fact]
    public void Without_clip_image_the_picture_pans_off_the_frame_and_zooms_down_to_the_minimum()
    {
        var c = Cropper(300, 300, clip: false, minZoom: 0.1f);
        c.SetImage(Picture(1000, 500));
        Run();
        // At 0.05 per unit this takes off 0.4: 0.6 becomes 0.2, and the second turn would go below
        // zero and stops at MinZoom.
        c.OnWheel(new WheelEvent { Delta = 8f });
        Assert.Equal(0.2f, c.Zoom, 5);
        c.OnWheel(new WheelEvent { Delta = 8f });
        Assert.Equal(0.1f, c.Zoom, 5);
        c.OnPointerDown(Down(0, new Vector2(150, 150)));
        c.OnPointerMove(Move(0, new Vector2(700, 150)));
        c.OnPointerUp(Up(0, new Vector2(700, 150)));
        Assert.True(c.PictureRect.X > 300f);
        // The crop is not cut to the picture: once the picture lies right of the frame, the frame
        // starts at a negative share of it.
        Assert.True(c.Crop!.Percent.X < 0f);
    }

    [Theory]
    [InlineData(true, 0.001f)]
    [InlineData(false, 0.05f)]
    public void The_wheel_zooms_fifty_times_finer_on_macos_and_never_reaches_an_enclosing_scroll(bool mac, float step)
    {
        var was = ImageCropper.IsMacOs;
        ImageCropper.IsMacOs = () => mac;
        try
        {
            var c = Cropper(300, 300);
            c.SetImage(Picture(1000, 500));
            Run();
            var outer = 0;
            _panel.Root.RegisterCallback<WheelEvent>(_ => outer++);
            // Sent through the element and not to OnWheel, so that a wheel event passing on to the
            // root would be counted.
            c.SendEvent(new WheelEvent { Delta = -2f });
            Assert.Equal(0.6f + 2 * step, c.Zoom, 5);
            Assert.Equal(0, outer);
        }
        finally
        {
            // IsMacOs is static, so it is put back even when an assertion fails.
            ImageCropper.IsMacOs = was;
        }
    }

    [Fact]
    public void A_pinch_follows_the_distance_ratio_and_a_third_finger_restarts_it_from_the_current_zoom()
    {
        var c = Cropper(300, 300);
        c.SetImage(Picture(1000, 500));
        Run();
        c.OnPointerDown(Down(1, new Vector2(100, 150)));
        c.OnPointerDown(Down(2, new Vector2(200, 150)));
        Assert.True(c.isPinching);
        c.OnPointerMove(Move(2, new Vector2(300, 150)));
        // The fingers go from 100 to 200 apart, which doubles 0.6.
        Assert.Equal(1.2f, c.Zoom, 4);
        c.OnPointerDown(Down(3, new Vector2(50, 50)));
        // The third finger makes the present state the new base, zoom 1.2 at distance 200, and is
        // not tracked itself. Moving finger 2 to 400 apart then gives 1.2 * 400 / 200 = 2.4.
        Assert.Equal(1.2f, c.initialZoom, 4);
        Assert.Equal(200f, c.initialPinchDistance, 3);
        Assert.False(c.pointerIds.ContainsKey(3));
        c.OnPointerMove(Move(2, new Vector2(500, 150)));
        Assert.Equal(2.4f, c.Zoom, 4);
        c.OnPointerUp(Up(2, new Vector2(500, 150)));
        Assert.False(c.isPinching);
    }

    [Fact]
    public void Two_fingers_on_one_spot_start_no_pinch_and_leave_the_zoom_alone()
    {
        var c = Cropper(300, 300);
        c.SetImage(Picture(1000, 500));
        Run();
        c.OnPointerDown(Down(1, new Vector2(150, 150)));
        // Half a pixel apart is no usable base: the move below, to 100 apart, would multiply the
        // zoom by 200.
        c.OnPointerDown(Down(2, new Vector2(150.5f, 150)));
        Assert.False(c.isPinching);
        c.OnPointerMove(Move(2, new Vector2(250, 150)));
        Assert.Equal(0.6f, c.Zoom, 5);
        Assert.True(float.IsFinite(c.PictureRect.X));
    }

    [Fact]
    public void A_rounded_frame_of_300_by_200_has_radii_of_100_and_a_cut_out_with_the_same_corners()
    {
        var c = Cropper(340, 240, padding: 20f);
        c.AspectRatio = 1.5f;
        c.Rounded = true;
        Run();
        Assert.Equal(new Runtime.Geometry.Rect(20, 20, 300, 200), c.FrameRect);
        // The radius is half the shorter side, 200 / 2. Without rounding, frame and picture both
        // use 8.
        Assert.Equal(100f, c.FrameElement.Style.BorderRadius);
        Assert.Equal(0f, c.ImageElement.Style.BorderRadius);
        // Under the even-odd rule a point inside both the outer area and the frame's outline
        // counts as outside the path, which keeps the frame clear. (24, 24) is in the frame's box
        // but about 136 from the corner's centre at (120, 120), beyond the radius of 100, so it is
        // dark.
        var path = c.CutOutPath();
        Assert.False(path.Contains(new Vector2(170, 120), FillRule.EvenOdd));   // the middle stays clear
        Assert.True(path.Contains(new Vector2(24, 24), FillRule.EvenOdd));     // a corner the rounding cuts away is dark
        Assert.True(path.Contains(new Vector2(5, 120), FillRule.EvenOdd));     // outside the frame is dark
        Assert.False(path.Contains(new Vector2(170, 22), FillRule.EvenOdd));   // inside along the straight top edge
        c.Rounded = false;
        Run();
        Assert.Equal(8f, c.FrameElement.Style.BorderRadius);
        Assert.Equal(8f, c.ImageElement.Style.BorderRadius);
    }

    [Fact]
    public void The_grid_draws_two_lines_each_way_at_a_third_of_the_frame_and_faintly()
    {
        var c = Cropper(300, 300);
        c.RenderMesh = true;
        Run();
        var vertical = c.FrameElement.Q("CropAreaVerticalLines")!;
        var horizontal = c.FrameElement.Q("CropAreaHorizontalLines")!;
        Assert.Equal(0.2f, vertical.Style.Opacity);
        Assert.Equal(0.2f, horizontal.Style.Opacity);
        // Starting at 33% with a width of 34% puts the two edges at 33% and 67%.
        Assert.Equal(Length.Percent(34), vertical.Style.Width);
        Assert.Equal(Length.Percent(33), vertical.Style.Left);
        Assert.Equal(Length.Percent(33), horizontal.Style.Top);
        c.RenderMesh = false;
        // Turning the grid off removes its elements at once, without a further pass.
        Assert.Equal(0, c.FrameElement.ChildCount);
    }

    [Fact]
    public void The_preview_is_drawn_once_the_gesture_rests_for_100_ms_and_is_transparent_off_the_picture()
    {
        var c = Cropper(300, 300, clip: false, minZoom: 0.1f);
        c.RenderPreview = true;
        var picture = Coded(10, 10);
        c.SetImage(picture);
        Run();
        c.OnWheel(new WheelEvent { Delta = 20f });
        // Covering 300 with 10 pixels would take a zoom of 30, but MaxZoom holds it at 10; the
        // wheel takes off 20 * 0.05 = 1.
        Assert.Equal(9f, c.Zoom, 4);
        Assert.Equal(Visibility.Hidden, c.PreviewElement.Style.Visibility);
        Wait(60);
        // A new turn restarts the rest period: after the next wait 128 ms have passed since the
        // first turn but only 64 since this one, so the preview is still hidden. One more wait
        // passes 100.
        c.OnWheel(new WheelEvent { Delta = 1f });
        Wait(60);
        Assert.Equal(Visibility.Hidden, c.PreviewElement.Style.Visibility);
        Wait(60);
        Assert.Equal(Visibility.Visible, c.PreviewElement.Style.Visibility);
        var preview = (Texture)c.PreviewElement.Style.BackgroundImage!;
        Assert.Equal((300, 300), (preview.Width, preview.Height));
        Assert.Equal(0f, preview.GetPixel(0, 0).A);
        // The small picture was aligned to the frame's top-left corner when it was set, then shrunk about its centre.
        Assert.Equal(1f, preview.GetPixel(50, 250).A, 3);
        Assert.Equal(0f, preview.GetPixel(150, 150).A);
    }

    /// <summary>A picture whose pixel at column x and row y from the top is (x, y, 7).</summary>
    private static Texture Coded(int width, int height)
    {
        var t = Texture.CreateReadable(width, height, "coded");
        var data = t.PixelData;
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            // Four bytes a pixel, rows from the top. Column and row are stored as bytes, so
            // neither may go past 255.
            var i = (y * width + x) * 4;
            data[i] = (byte)x;
            data[i + 1] = (byte)y;
            data[i + 2] = 7;
            data[i + 3] = 255;
        }
        return t;
    }

    /// <summary>
    /// Each row gives the wrap mode, the rectangle's corner, and the source columns and rows
    /// expected in a result of 3 by 2. Repeat counts round the 10 pixels both ways: -2 becomes 8
    /// and 10 becomes 0.
    /// </summary>
    public static TheoryData<TextureWrapMode, int, int, int[], int[]> Rects => new()
    {
        // Inside: columns 2..4 of rows 1..2 from the top, the result's top row first.
        { TextureWrapMode.Clamp, 2, 1, [2, 3, 4], [1, 2] },
        // Off the left and top edges: clamped to the edge pixels, or repeated from the far side.
        { TextureWrapMode.Clamp, -2, -1, [0, 0, 0], [0, 0] },
        { TextureWrapMode.Repeat, -2, -1, [8, 9, 0], [9, 0] },
        { TextureWrapMode.Repeat, 8, 9, [8, 9, 0], [9, 0] },
    };

    [Theory]
    [MemberData(nameof(Rects))]
    public void The_result_holds_the_framed_rectangle_rows_from_the_top_and_resolves_outside_pixels_by_the_wrap_mode(
        TextureWrapMode wrap, int x, int y, int[] columns, int[] rows)
    {
        var source = Coded(10, 10);
        source.WrapMode = wrap;
        var result = ImageCropper.CropPixels(source, new PixelRect(x, y, 3, 2));
        Assert.Equal((3, 2), (result.Width, result.Height));
        var data = result.PixelData;
        for (var r = 0; r < 2; r++)
        for (var col = 0; col < 3; col++)
        {
            var i = (r * 3 + col) * 4;
            // The colours name the source pixel, so a shifted, flipped or wrongly wrapped row
            // shows up directly.
            Assert.Equal((columns[col], rows[r], 7), (data[i], data[i + 1], data[i + 2]));
        }
        // Texture reads count rows from the bottom: the top row of the result is its row 1.
        Assert.Equal(rows[0] / 255f, result.GetPixel(0, 1).G, 4);
    }

    [Fact]
    public void Both_croppers_of_the_wizard_document_take_their_typed_attributes_and_set_a_zoom_ceiling()
    {
        // Both registrations must come before the document is cloned, so that its tags become
        // typed elements that the queries below can find.
        Client.Presentation.Widgets.PresentationElements.Register();
        ImageCropper.Register();
        var document = MarkupDocument.FromFile(Path.Combine(Runtime.Resources.AppPaths.ResourcesFolder, "ui", "zibbet-create.xml"));
        document.CloneTree(_panel.Root);
        var media = _panel.Root.Q("StepMedia")!.Q<ImageCropper>()!;
        var poster = _panel.Root.Q("StepPoster")!.Q<ImageCropper>()!;
        // Without a ceiling every clamp would give a zoom of 0.
        Assert.All(new[] { media, poster }, c => Assert.True(c.MaxZoom > 1f));
        // 0.5625 is 9 / 16, the shape of the 1080 by 1920 upload box; the poster's 1 is square.
        Assert.Equal((0.5625f, true, false, true), (media.AspectRatio, media.ClipImage, media.Rounded, media.RenderMesh));
        Assert.Equal((1f, true, true, true), (poster.AspectRatio, poster.ClipImage, poster.Rounded, poster.RenderPreview));
        Assert.Equal(2f, media.BorderWidth);
        Assert.Equal(Color.FromHex("#BFFF04"), media.BorderColor);
    }

    [Fact]
    public void The_result_is_nothing_before_a_picture_or_a_crop()
    {
        var c = Cropper(300, 300);
        Assert.Null(c.GetImage());
        c.SetImage(Picture(40, 40));
        // Setting a picture gives no crop yet; that takes a layout pass, so the result stays null
        // until Run.
        Assert.Null(c.GetImage());
        Run();
        // The cover zoom is 300 / 40 = 7.5, so the frame holds 300 / 7.5 = 40 pixels, the whole
        // picture.
        Assert.Equal((300 / 7.5f, 40), (c.GetImage()!.Width * 1f, c.GetImage()!.Height));
    }
}
