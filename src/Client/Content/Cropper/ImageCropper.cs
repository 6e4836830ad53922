using System.Numerics;
using Runtime.Geometry;
using Runtime.Logging;
using Runtime.Rendering;
using Runtime.UIDocuments;

namespace Client.Content.Cropper;

/// <summary>
/// The crop element of the creation wizard: a picture behind a frame of fixed aspect, the outside darkened by a
/// rounded cut-out, panned by dragging, zoomed by pinching or the wheel, with an optional grid and live preview;
/// <see cref="GetImage"/> returns the framed part in the picture's own pixels. All geometry here is in the element's
/// local units. Main thread only.
/// </summary>
public sealed class ImageCropper : VisualElement
{
    public const string Tag = nameof(ImageCropper);
    public static readonly Color CutOutColor = new(0f, 0f, 0f, 0.8f);
    public const float PreviewWidth = 80f;

    /// <summary>The wheel's zoom step is far finer on macOS, whose wheels report many small deltas.</summary>
    internal static Func<bool> IsMacOs { get; set; } = OperatingSystem.IsMacOS;

    private readonly VisualElement _image;
    private readonly VisualElement _frame;
    private readonly VisualElement _overlay;
    private readonly VisualElement _preview;
    private float _aspectRatio = 1f;
    private float _paddingLeft = 12f, _paddingRight = 12f, _paddingTop = 12f, _paddingBottom = 12f;
    private bool _rounded, _renderPreview, _renderMesh;
    private float _borderWidth = 1f;
    private Color _borderColor = Color.Clear;
    private Rect _frameRect;
    private Vector2 _translate;
    private ScheduledItem? _roundSchedule;
    private Texture? _previewTexture;
    private (int A, int B, float F, bool In)[] _columns = [];

    internal Texture? image;
    internal CropArea? cropArea;
    internal float zoom = 1f;
    internal float minZoom = 0.5f;
    internal readonly Dictionary<int, Vector2> pointerIds = [];
    internal Vector2 lastPointerPosition;
    internal bool isPinching;
    internal float initialPinchDistance, initialZoom;
    internal ScheduledItem? debounceSchedule;

    public ImageCropper()
    {
        Style.FlexGrow = 1;
        Style.AlignItems = Align.Center;
        Style.JustifyContent = Justify.Center;
        Style.Position = Position.Relative;
        Style.Overflow = Overflow.Hidden;

        _image = new VisualElement { Name = "Image", PickingMode = PickingMode.Ignore };
        _image.Style.Position = Position.Absolute;
        _image.Style.Width = Length.Percent(100);
        _image.Style.Height = Length.Percent(100);
        HierarchyAdd(_image);

        _frame = new VisualElement { Name = "CropArea", PickingMode = PickingMode.Ignore };
        _frame.Style.Position = Position.Absolute;
        _frame.Style.Display = DisplayStyle.Flex;
        _frame.Style.AlignItems = Align.Center;
        _frame.Style.JustifyContent = Justify.Center;
        _frame.Style.BackgroundColor = Color.Clear;
        _frame.Style.Overflow = Overflow.Hidden;
        HierarchyAdd(_frame);
        ApplyBorder();

        _overlay = new VisualElement { Name = "CropOverlay", PickingMode = PickingMode.Ignore };
        _overlay.Style.Position = Position.Absolute;
        _overlay.Style.Left = 0;
        _overlay.Style.Top = 0;
        _overlay.Style.Right = 0;
        _overlay.Style.Bottom = 0;
        _overlay.GenerateVisualContent += DrawCutOut;
        HierarchyAdd(_overlay);

        _preview = new VisualElement { Name = "ImageCropperPreview", PickingMode = PickingMode.Ignore };
        _preview.AddToClassList("image-cropper-preview");
        _preview.Style.Position = Position.Absolute;
        _preview.Style.Top = 20;
        _preview.Style.AlignSelf = Align.Center;
        _preview.Style.Width = PreviewWidth;
        _preview.Style.MaxWidth = PreviewWidth;
        _preview.Style.Height = PreviewWidth / _aspectRatio;
        _preview.Style.BorderRadius = 6;
        _preview.Style.Visibility = Visibility.Hidden;
        HierarchyAdd(_preview);

        RegisterCallback<GeometryChangedEvent>(_ => UpdateCropArea());
        // The preview is the element's own texture; the picture belongs to whoever set it.
        RegisterCallback<DetachFromPanelEvent>(e =>
        {
            if (e.Target != this) return;
            _previewTexture?.Dispose();
            _previewTexture = null;
            _preview.Style.BackgroundImage = null;
        });
        RegisterCallback<WheelEvent>(OnWheel);
        RegisterCallback<PointerDownEvent>(OnPointerDown);
        RegisterCallback<PointerMoveEvent>(OnPointerMove);
        RegisterCallback<PointerUpEvent>(OnPointerUp);
    }

    public override string TypeName => Tag;

    /// <summary>Registers the element's tag with its typed attributes, read through the property setters.</summary>
    public static void Register() => UIElementFactories.Register(new UIElementFactory(Tag, () => new ImageCropper(), static (e, a) =>
    {
        var c = (ImageCropper)e;
        a.Float("aspect-ratio", v => c.AspectRatio = v);
        a.Float("padding-left", v => c.PaddingLeft = v);
        a.Float("padding-right", v => c.PaddingRight = v);
        a.Float("padding-top", v => c.PaddingTop = v);
        a.Float("padding-bottom", v => c.PaddingBottom = v);
        a.Bool("rounded", v => c.Rounded = v);
        a.Bool("render-preview", v => c.RenderPreview = v);
        a.Bool("render-mesh", v => c.RenderMesh = v);
        a.Bool("clip-image", v => c.ClipImage = v);
        a.Float("max-zoom", v => c.MaxZoom = v);
        a.Float("min-zoom", v => c.MinZoom = v);
        a.Float("border-width", v => c.BorderWidth = v);
        a.Colour("border-color", v => c.BorderColor = v);
    }));

    // --- properties ---

    public float AspectRatio
    {
        get => _aspectRatio;
        set
        {
            _aspectRatio = value;
            UpdateCropArea();
        }
    }

    public float PaddingLeft
    {
        get => _paddingLeft;
        set
        {
            _paddingLeft = value;
            UpdateCropArea();
        }
    }

    public float PaddingRight
    {
        get => _paddingRight;
        set
        {
            _paddingRight = value;
            UpdateCropArea();
        }
    }

    public float PaddingTop
    {
        get => _paddingTop;
        set
        {
            _paddingTop = value;
            Log.Info("PaddingTop");
            UpdateCropArea();
        }
    }

    public float PaddingBottom
    {
        get => _paddingBottom;
        set
        {
            _paddingBottom = value;
            Log.Info("PaddingBottom");
            UpdateCropArea();
        }
    }

    public bool Rounded
    {
        get => _rounded;
        set
        {
            _rounded = value;
            ScheduleRounded();
        }
    }

    public bool RenderPreview
    {
        get => _renderPreview;
        set
        {
            _renderPreview = value;
            TriggerCallback();
        }
    }

    public bool RenderMesh
    {
        get => _renderMesh;
        set
        {
            _renderMesh = value;
            UpdateCropArea();
        }
    }

    /// <summary>Zoom and pan keep the picture covering the frame.</summary>
    public bool ClipImage { get; set; }

    public float MaxZoom { get; set; }

    public float MinZoom { get; set; }

    public float BorderWidth
    {
        get => _borderWidth;
        set
        {
            _borderWidth = value;
            ApplyBorder();
        }
    }

    public Color BorderColor
    {
        get => _borderColor;
        set
        {
            _borderColor = value;
            ApplyBorder();
        }
    }

    // --- read-outs ---

    public CropArea? Crop => cropArea;

    public float Zoom => zoom;

    internal VisualElement ImageElement => _image;

    internal VisualElement FrameElement => _frame;

    internal VisualElement PreviewElement => _preview;

    /// <summary>The frame in the element's local units.</summary>
    public Rect FrameRect => _frameRect;

    /// <summary>The corner radius of the frame and its cut-out.</summary>
    public float CornerRadius => _rounded ? MathF.Min(_frameRect.Width, _frameRect.Height) / 2f : 8f;

    /// <summary>The picture as shown (its scale and pan applied), in the element's local units.</summary>
    public Rect PictureRect
    {
        get
        {
            var size = image != null ? new Vector2(image.Width, image.Height) : Layout.Size;
            var centre = Layout.Size / 2f + _translate;
            var shown = size * zoom;
            return new Rect(centre.X - shown.X / 2f, centre.Y - shown.Y / 2f, shown.X, shown.Y);
        }
    }

    // --- layout ---

    /// <summary>Lays the frame out inside the paddings at its aspect, centred in the whole element on the free axis.</summary>
    internal void UpdateCropArea()
    {
        var w = Layout.Width;
        var h = Layout.Height;
        var availableWidth = w - _paddingLeft - _paddingRight;
        var availableHeight = h - _paddingTop - _paddingBottom;
        if (availableWidth / _aspectRatio <= availableHeight)
        {
            var fh = availableWidth / _aspectRatio;
            _frameRect = new Rect(_paddingLeft, (h - fh) * 0.5f, availableWidth, fh);
        }
        else
        {
            var fw = availableHeight * _aspectRatio;
            _frameRect = new Rect((w - fw) * 0.5f, _paddingTop, fw, availableHeight);
        }
        _frame.Style.Left = _frameRect.X;
        _frame.Style.Top = _frameRect.Y;
        _frame.Style.Width = MathF.Max(0f, _frameRect.Width);
        _frame.Style.Height = MathF.Max(0f, _frameRect.Height);
        _preview.Style.Left = (w - PreviewWidth) / 2f;
        PlaceImage();

        _frame.Clear();
        if (_renderMesh)
        {
            _frame.PickingMode = PickingMode.Ignore;
            _frame.Add(GridLines("CropAreaVerticalLines", vertical: true));
            _frame.Add(GridLines("CropAreaHorizontalLines", vertical: false));
        }
        ScheduleRounded();
    }

    private static VisualElement GridLines(string name, bool vertical)
    {
        var lines = new VisualElement { Name = name, PickingMode = PickingMode.Ignore };
        lines.Style.Position = Position.Absolute;
        lines.Style.Width = Length.Percent(vertical ? 34 : 100);
        lines.Style.Height = Length.Percent(vertical ? 100 : 34);
        lines.Style.BorderLeftWidth = lines.Style.BorderRightWidth = vertical ? 1 : 0;
        lines.Style.BorderTopWidth = lines.Style.BorderBottomWidth = vertical ? 0 : 1;
        lines.Style.BorderColor = Color.White;
        lines.Style.BackgroundColor = Color.Clear;
        lines.Style.AlignSelf = Align.Center;
        // Centred in the frame: an absolute box is placed by its offsets, not by the frame's alignment.
        if (vertical) lines.Style.Left = Length.Percent(33);
        else lines.Style.Top = Length.Percent(33);
        lines.Style.Opacity = 0.2f;
        return lines;
    }

    private void ScheduleRounded()
    {
        _roundSchedule?.Pause();
        _roundSchedule = Schedule.Execute(UpdateRounded).StartingIn(1);
    }

    internal void UpdateRounded()
    {
        _frame.Style.BorderRadius = CornerRadius;
        _image.Style.BorderRadius = _rounded ? 0f : 8f;
    }

    private void ApplyBorder()
    {
        _frame.Style.BorderLeftWidth = _frame.Style.BorderRightWidth = _frame.Style.BorderTopWidth = _frame.Style.BorderBottomWidth = _borderWidth;
        _frame.Style.BorderColor = _borderColor;
    }

    // The picture element sits where centring puts it; its pan and zoom are its translate and scale.
    private void PlaceImage()
    {
        if (image == null) return;
        _image.Style.Left = (Layout.Width - image.Width) / 2f;
        _image.Style.Top = (Layout.Height - image.Height) / 2f;
        _image.Style.Scale = new Vector3(zoom, zoom, 1f);
        _image.Style.Translate = new Vector3(_translate, 0f);
    }

    /// <summary>The overlay's rectangle and the frame's rounded rectangle in one path, filled even-odd.</summary>
    public VectorPath CutOutPath()
    {
        var f = _frameRect;
        var r = CornerRadius;
        var path = new VectorPath().Rect(new Rect(0f, 0f, Layout.Width, Layout.Height));
        path.MoveTo(new Vector2(f.X + r, f.Y)).LineTo(new Vector2(f.XMax - r, f.Y))
            .Arc(new Vector2(f.XMax - r, f.Y + r), r, 270f, 360f)
            .LineTo(new Vector2(f.XMax, f.YMax - r))
            .Arc(new Vector2(f.XMax - r, f.YMax - r), r, 0f, 90f)
            .LineTo(new Vector2(f.X + r, f.YMax))
            .Arc(new Vector2(f.X + r, f.YMax - r), r, 90f, 180f)
            .LineTo(new Vector2(f.X, f.Y + r))
            .Arc(new Vector2(f.X + r, f.Y + r), r, 180f, 270f)
            .ClosePath();
        return path;
    }

    private void DrawCutOut(MeshGenerationContext context) => context.FillPath(CutOutPath(), CutOutColor, FillRule.EvenOdd);

    // --- picture, zoom, pan ---

    /// <summary>Shows <paramref name="texture"/> fitted to cover the frame (zoom and pan reset).</summary>
    public void SetImage(Texture texture)
    {
        image = texture;
        _image.Style.BackgroundImage = texture;
        _image.Style.Width = texture.Width;
        _image.Style.Height = texture.Height;
        _translate = Vector2.Zero;
        PlaceImage();
        Schedule.Execute(() =>
        {
            var s = CoverScale();
            zoom = s;
            _translate = Vector2.Zero;
            PlaceImage();
            CalculateMinZoom();
            Schedule.Execute(() => ClampZoomAndPosition(s)).StartingIn(1);
            Schedule.Execute(TriggerCallback).StartingIn(1);
        }).StartingIn(1);
    }

    internal float CoverScale() =>
        image == null ? 1f : MathF.Max(_frameRect.Width / image.Width, _frameRect.Height / image.Height);

    internal void CalculateMinZoom() => minZoom = MathF.Max(CoverScale(), MinZoom);

    /// <summary>Zoom within [minZoom, MaxZoom] (the floor wins), then the position clamped.</summary>
    internal void ClampZoomAndPosition(float target)
    {
        zoom = target < minZoom ? minZoom : target > MaxZoom ? MaxZoom : target;
        PlaceImage();
        ClampImagePosition();
    }

    /// <summary>Moves the picture back over the frame's edges; the left and top rules come first.</summary>
    internal void ClampImagePosition()
    {
        var f = _frameRect;
        var p = PictureRect;
        if (f.X < p.X) _translate.X += f.X - p.X;
        else if (p.XMax < f.XMax) _translate.X += f.XMax - p.XMax;
        if (f.Y < p.Y) _translate.Y += f.Y - p.Y;
        else if (p.YMax < f.YMax) _translate.Y += f.YMax - p.YMax;
        PlaceImage();
    }

    private void ZoomTo(float target)
    {
        if (ClipImage)
        {
            ClampZoomAndPosition(target);
            return;
        }
        zoom = target < MinZoom ? MinZoom : target > MaxZoom ? MaxZoom : target;
        PlaceImage();
    }

    internal void OnWheel(WheelEvent e)
    {
        var step = IsMacOs() ? 0.001f : 0.05f;
        ZoomTo(zoom - step * e.Delta);
        e.StopPropagation();
        TriggerCallback();
    }

    /// <summary>Pans the picture by <paramref name="delta"/> (clamped when <see cref="ClipImage"/> is set).</summary>
    internal void Pan(Vector2 delta)
    {
        _translate += delta;
        PlaceImage();
        if (ClipImage) ClampImagePosition();
    }

    private Vector2 Local(PointerEventBase e) => e.Position - WorldBound.Position;

    internal void OnPointerDown(PointerEventBase e)
    {
        var position = Local(e);
        CapturePointer(e.PointerId);
        if (pointerIds.Count < 2) pointerIds[e.PointerId] = position;
        if (pointerIds.Count == 2 && Distance() >= 1f)
        {
            // A pinch starts from where the fingers are now; fingers at one spot would divide by nothing.
            isPinching = true;
            initialZoom = zoom;
            initialPinchDistance = Distance();
        }
        else
        {
            lastPointerPosition = position;
        }
    }

    internal void OnPointerMove(PointerEventBase e)
    {
        if (!pointerIds.ContainsKey(e.PointerId)) return;
        var position = Local(e);
        pointerIds[e.PointerId] = position;
        if (isPinching && pointerIds.Count == 2)
        {
            ZoomTo(initialZoom * (Distance() / initialPinchDistance));
            TriggerCallback();
        }
        else if (IsCapturing(e.PointerId) && !isPinching)
        {
            Pan(position - lastPointerPosition);
            lastPointerPosition = position;
        }
    }

    internal void OnPointerUp(PointerEventBase e)
    {
        pointerIds.Remove(e.PointerId);
        if (pointerIds.Count <= 1) isPinching = false;
        if (!IsCapturing(e.PointerId)) return;
        ReleasePointer(e.PointerId);
        TriggerCallback();
    }

    private float Distance()
    {
        using var it = pointerIds.Values.GetEnumerator();
        it.MoveNext();
        var a = it.Current;
        it.MoveNext();
        return Vector2.Distance(a, it.Current);
    }

    // --- crop, result, preview ---

    /// <summary>Computes and stores the crop of the frame over the picture; schedules the preview.</summary>
    internal void TriggerCallback()
    {
        if (image == null) return;
        var f = _frameRect;
        var p = PictureRect;
        var percent = new Rect((f.X - p.X) / p.Width, (f.Y - p.Y) / p.Height, f.Width / p.Width, f.Height / p.Height);
        cropArea = new CropArea(percent, new PixelRect(
            Even(percent.X * image.Width), Even(percent.Y * image.Height), Even(percent.Width * image.Width), Even(percent.Height * image.Height)));
        if (!_renderPreview) return;
        debounceSchedule?.Pause();
        debounceSchedule = Schedule.Execute(UpdatePreview).StartingIn(100);
    }

    internal static int Even(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>A new texture of the framed part in the picture's pixels (the caller owns it), or null before a
    /// picture and a crop.</summary>
    public Texture? GetImage()
    {
        if (image == null || cropArea == null) return null;
        return CropPixels(image, cropArea.Pixel);
    }

    /// <summary>The rectangle (from the top) of <paramref name="source"/>; pixels outside resolve by its wrap mode.</summary>
    public static Texture CropPixels(Texture source, PixelRect rect)
    {
        var src = Readable(source);
        var width = Math.Max(1, rect.Width);
        var height = Math.Max(1, rect.Height);
        var result = Texture.CreateReadable(width, height, source.Name + " crop");
        var dst = result.PixelData;
        var pixels = src.PixelData;
        var inside = rect.X >= 0 && rect.X + width <= src.Width;
        for (var i = 0; i < height; i++)
        {
            // Row i from the bottom of the result is source row i + (H − height − Y) from the bottom.
            var sourceRow = src.Wrap(i + (src.Height - height - rect.Y), src.Height);
            var sourceTop = src.Height - 1 - sourceRow;
            var destination = dst.Slice((height - 1 - i) * width * 4, width * 4);
            if (inside)
            {
                pixels.Slice((sourceTop * src.Width + rect.X) * 4, width * 4).CopyTo(destination);
                continue;
            }
            for (var j = 0; j < width; j++)
                pixels.Slice((sourceTop * src.Width + src.Wrap(j + rect.X, src.Width)) * 4, 4).CopyTo(destination.Slice(j * 4, 4));
        }
        if (!ReferenceEquals(src, source)) src.Dispose();
        result.Apply();
        return result;
    }

    /// <summary>The preview: the frame's part of the picture sampled bilinearly, transparent off the picture. The
    /// preview texture is kept and rewritten while the frame's size stays; columns are worked out once per update.</summary>
    internal void UpdatePreview()
    {
        _preview.Style.Visibility = _renderPreview ? Visibility.Visible : Visibility.Hidden;
        if (!_renderPreview || image == null) return;
        var f = _frameRect;
        var p = PictureRect;
        var width = Math.Max(1, Even(f.Width));
        var height = Math.Max(1, Even(f.Height));
        var src = Readable(image);
        if (_previewTexture is not { } preview || preview.Width != width || preview.Height != height || preview.IsDisposed)
        {
            _previewTexture?.Dispose();
            preview = _previewTexture = Texture.CreateReadable(width, height, "crop preview");
        }
        var dst = preview.PixelData;
        var pixels = src.PixelData;
        int sw = src.Width, sh = src.Height;
        if (_columns.Length < width) _columns = new (int A, int B, float F, bool In)[width];
        for (var j = 0; j < width; j++)
        {
            var u = (f.X + j - p.X) / p.Width;
            var x = u * sw - 0.5f;
            var x0 = (int)MathF.Floor(x);
            _columns[j] = (src.Wrap(x0, sw) * 4, src.Wrap(x0 + 1, sw) * 4, x - x0, u is >= 0f and <= 1f);
        }
        for (var i = 0; i < height; i++)
        {
            var outRow = (height - 1 - i) * width * 4;
            var v = (p.YMax - (f.Y + (height - i))) / p.Height;
            if (v is < 0f or > 1f)
            {
                if (!ClipImage) dst.Slice(outRow, width * 4).Clear();
                continue;
            }
            var y = v * sh - 0.5f;
            var y0 = (int)MathF.Floor(y);
            var fy = y - y0;
            // Rows from the bottom turned into the data's rows from the top.
            var rowA = (sh - 1 - src.Wrap(y0, sh)) * sw * 4;
            var rowB = (sh - 1 - src.Wrap(y0 + 1, sh)) * sw * 4;
            for (var j = 0; j < width; j++)
            {
                var (ca, cb, fx, inside) = _columns[j];
                var o = outRow + j * 4;
                if (!inside)
                {
                    if (!ClipImage) dst.Slice(o, 4).Clear();
                    continue;
                }
                // Weights in 1/256 steps: whole-number blending keeps the per-pixel cost low.
                int wx = (int)(fx * 256f), wy = (int)(fy * 256f);
                int w00 = (256 - wx) * (256 - wy), w01 = wx * (256 - wy), w10 = (256 - wx) * wy, w11 = wx * wy;
                int a = rowA + ca, b = rowA + cb, c = rowB + ca, d = rowB + cb;
                dst[o] = (byte)((pixels[a] * w00 + pixels[b] * w01 + pixels[c] * w10 + pixels[d] * w11 + 32768) >> 16);
                dst[o + 1] = (byte)((pixels[a + 1] * w00 + pixels[b + 1] * w01 + pixels[c + 1] * w10 + pixels[d + 1] * w11 + 32768) >> 16);
                dst[o + 2] = (byte)((pixels[a + 2] * w00 + pixels[b + 2] * w01 + pixels[c + 2] * w10 + pixels[d + 2] * w11 + 32768) >> 16);
                dst[o + 3] = (byte)((pixels[a + 3] * w00 + pixels[b + 3] * w01 + pixels[c + 3] * w10 + pixels[d + 3] * w11 + 32768) >> 16);
            }
        }
        if (!ReferenceEquals(src, image)) src.Dispose();
        preview.Apply();
        _preview.Style.BackgroundImage = preview;
        _preview.Style.Height = _preview.ResolvedStyle.Width / _aspectRatio;
    }

    // A picture kept only on the GPU is read back once for a crop or a preview.
    private static Texture Readable(Texture texture)
    {
        if (texture.IsReadable) return texture;
        var copy = Texture.FromPixels(texture.Width, texture.Height, texture.ReadPixels(), texture.Name, keepCpuCopy: true);
        copy.WrapMode = texture.WrapMode;
        return copy;
    }
}
