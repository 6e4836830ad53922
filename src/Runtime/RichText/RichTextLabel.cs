using System.Numerics;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Geometry;
using Runtime.Platform;
using Runtime.Rendering;
using Runtime.Text;
using Color = Runtime.Rendering.Color;

namespace Runtime.RichText;

/// <summary>
/// A rich-text label. Under a canvas it draws in screen space into its rectangle (sizes in canvas units, scaled
/// by the canvas). With <see cref="WorldSpace"/> set it draws in the 3D scene instead: the layout box of
/// <see cref="WorldBoxSize"/> pixels is placed in the object's local xy plane around <see cref="WorldPivot"/>,
/// <see cref="PixelsPerUnit"/> pixels to a unit, as a mesh rebuilt after the tweens of each frame.
/// </summary>
/// <remarks>
/// Layout is lazy (<see cref="ForceLayout"/> lays out now). Vertex modifiers (<see cref="RichTextBlock.AddModifier"/>,
/// per-character animators) run before every draw on freshly restored quads; without modifiers, quads written
/// into <see cref="TextInfo"/> stay as written until the next layout. Player texts must go through
/// <see cref="RichText.Escape"/> first.
/// </remarks>
public sealed class RichTextLabel : UIGraphic
{
    private static readonly Dictionary<Font, FontGlyphMetrics> MetricsCache = [];
    private static readonly LoopRegistry<RichTextLabel> Registered = new();
    private RichTextSettings _settings = new();
    private RichTextBlock? _block;
    private string? _fontName;
    private SceneObject? _glyphObject;
    private SceneObject? _spriteObject;
    private MeshRenderer? _glyphRenderer;
    private MeshRenderer? _spriteRenderer;
    private Mesh? _glyphMesh;
    private Mesh? _spriteMesh;
    private IDisposable? _lateHook;
    private Texture? _fontTexture;
    private Font? _fontTextureFont;

    public RichTextLabel() => RaycastTarget = false;

    /// <summary>Enabled labels of the current loop.</summary>
    internal static IReadOnlyList<RichTextLabel> AllLabels => Registered.Current;

    /// <summary>Seen in the last drawn frame: on screen, or through a camera in world space (see <see cref="RenderVisibility"/>).</summary>
    public bool IsVisible { get; internal set; } = true;

    /// <summary>The layout core: text, settings, modifiers and the laid-out characters.</summary>
    public RichTextBlock Block => _block ??= new RichTextBlock(MetricsFor(FontLibrary.Get(_fontName)), _settings);

    public string Text
    {
        get => Block.Text;
        set => Block.Text = value;
    }

    /// <summary>A <see cref="FontLibrary"/> name; none = the default font.</summary>
    public string? FontName
    {
        get => _fontName;
        set
        {
            _fontName = value;
            if (_block != null) _block.Metrics = MetricsFor(FontLibrary.Get(value));
        }
    }

    /// <summary>Layout settings. Under a canvas, width, height and font size follow the rectangle and canvas scale.</summary>
    public RichTextSettings Settings
    {
        get => _settings;
        set
        {
            _settings = value ?? throw new ArgumentNullException(nameof(value));
            if (_block != null) ApplySettings();
        }
    }

    public float FontSize
    {
        get => _settings.FontSize;
        set => Settings = _settings with { FontSize = value };
    }

    public HorizontalAlignment HorizontalAlignment
    {
        get => _settings.HorizontalAlignment;
        set => Settings = _settings with { HorizontalAlignment = value };
    }

    public VerticalAlignment VerticalAlignment
    {
        get => _settings.VerticalAlignment;
        set => Settings = _settings with { VerticalAlignment = value };
    }

    /// <summary>Inline sprites for &lt;sprite=N&gt;.</summary>
    public SpriteAtlas? Sprites
    {
        get => Block.Sprites as SpriteAtlas;
        set => Block.Sprites = value;
    }

    public bool WorldSpace
    {
        get => _worldSpace;
        // A world-space label leaves its canvas's draw order for the cameras'.
        set => Core.SceneObject.SetStructural(ref _worldSpace, value);
    }

    private bool _worldSpace;

    /// <summary>Colour of the glyph outline (the font material's outline colour); drawn on canvases when <see cref="OutlineWidth"/> is above 0.</summary>
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>World mode: the layout box in pixels.</summary>
    public Vector2 WorldBoxSize { get; set; } = new(400, 100);

    /// <summary>World mode: the point of the box at the object's origin, (0, 0) bottom-left to (1, 1) top-right.</summary>
    public Vector2 WorldPivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>World mode: layout pixels per world unit.</summary>
    public float PixelsPerUnit { get; set; } = 100f;

    /// <summary>World mode: the layer of the text meshes (camera culling).</summary>
    public int Layer { get; set; }

    /// <summary>The current layout (laid out now when the text or settings changed).</summary>
    public TextInfo TextInfo
    {
        get
        {
            ApplySettings();
            return Block.TextInfo;
        }
    }

    /// <summary>Lays out now and restores the rest quads (see <see cref="RichTextBlock.ForceLayout"/>).</summary>
    public TextInfo ForceLayout()
    {
        ApplySettings();
        return Block.ForceLayout();
    }

    // The block lays out with the settings as drawn: the world box, or the canvas rectangle at the canvas scale.
    private void ApplySettings()
    {
        if (WorldSpace) Block.Settings = WorldSettings();
        else if (SceneObject.GetComponent<RectTransform>() is { } rt && rt.Canvas is { } canvas)
            Block.Settings = ScreenSettings(rt.GuiRect, canvas.ScaleFactor);
        else Block.Settings = _settings;
    }

    /// <summary>Metrics of a library font, made once per font.</summary>
    public static FontGlyphMetrics MetricsFor(Font font)
    {
        if (!MetricsCache.TryGetValue(font, out FontGlyphMetrics? metrics) || metrics.HasAtlas != (!font.IsHeadless && Platform.AppWindow.IsOpen))
        {
            metrics = new FontGlyphMetrics(font);
            MetricsCache[font] = metrics;
        }
        return metrics;
    }

    protected override void OnEnable()
    {
        Registered.Add(this);
        // World meshes are rebuilt after the tweens have moved the characters.
        _lateHook = GameLoop.ForObject(SceneObject).AddPhaseHandler(FramePhase.LateUpdate, UpdateWorldMesh);
    }

    protected override void OnDisable()
    {
        Registered.Remove(this);
        _lateHook?.Dispose();
        _lateHook = null;
        if (_glyphRenderer != null) _glyphRenderer.Visible = false;
        if (_spriteRenderer != null) _spriteRenderer.Visible = false;
    }

    protected override void OnDestroy()
    {
        _glyphMesh?.Dispose();
        _spriteMesh?.Dispose();
    }

    protected internal override void Draw(Rect guiRect, float scale)
    {
        if (WorldSpace) return;
        RichTextBlock block = Block;
        RefreshMetrics(block);
        block.Settings = ScreenSettings(guiRect, scale);
        TextInfo info = block.PrepareForDraw();
        if (block.Metrics is not FontGlyphMetrics metrics) return;
        var bottomLeft = new Vector2(guiRect.X, guiRect.Y + guiRect.Height);
        if (OutlineWidth > 0f) RichTextRenderer.DrawGuiOutline(info, metrics, bottomLeft, OutlineColor, OutlineWidth * scale, DrawColor.A);
        RichTextRenderer.DrawGui(info, metrics, bottomLeft, Sprites, DrawColor.A);
    }

    // A label made before the window opened measured with headless metrics; once fonts have atlases, switch.
    private void RefreshMetrics(RichTextBlock block)
    {
        if (block.Metrics is FontGlyphMetrics { HasAtlas: false } && Platform.AppWindow.IsOpen)
        {
            FontGlyphMetrics fresh = MetricsFor(FontLibrary.Get(_fontName));
            if (fresh.HasAtlas) block.Metrics = fresh;
        }
    }

    // The settings as drawn, made again only when what they are made of changes: labels draw every frame.
    private RichTextSettings? _drawn;
    private (RichTextSettings Settings, float Width, float Height, float Scale, Color Color, bool World) _drawnOf;

    private RichTextSettings ScreenSettings(Rect guiRect, float scale)
    {
        var of = (_settings, guiRect.Width, guiRect.Height, scale, _settings.Color * Color * Tint, false);
        if (_drawn is not null && of == _drawnOf) return _drawn;
        _drawnOf = of;
        return _drawn = _settings with
        {
            FontSize = _settings.FontSize * scale,
            Width = guiRect.Width,
            Height = guiRect.Height,
            Color = of.Item5,
            AutoSizeMin = _settings.AutoSizeMin * scale,
            AutoSizeMax = _settings.AutoSizeMax * scale,
        };
    }

    private RichTextSettings WorldSettings()
    {
        var of = (_settings, WorldBoxSize.X, WorldBoxSize.Y, 1f, _settings.Color * Color, true);
        if (_drawn is not null && of == _drawnOf) return _drawn;
        _drawnOf = of;
        return _drawn = _settings with
        {
            Width = WorldBoxSize.X,
            Height = WorldBoxSize.Y,
            Color = of.Item5,
        };
    }

    private void UpdateWorldMesh()
    {
        if (!WorldSpace || !IsActiveAndEnabled) return;
        RichTextBlock block = Block;
        RefreshMetrics(block);
        block.Settings = WorldSettings();
        TextInfo info = block.PrepareForDraw();
        if (block.Metrics is not FontGlyphMetrics { HasAtlas: true } metrics) return;
        Vector3 origin = new(-WorldPivot.X * WorldBoxSize.X, -WorldPivot.Y * WorldBoxSize.Y, 0);
        float unit = 1f / Math.Max(1e-3f, PixelsPerUnit);
        if (_fontTexture == null || _fontTextureFont != metrics.Font)
        {
            _fontTexture = Texture.Borrow(metrics.Font.Native.Texture, metrics.Font.Name, bottomUp: false);
            _fontTextureFont = metrics.Font;
        }
        Texture fontTexture = _fontTexture;
        _glyphRenderer ??= MakeRenderer("RichText glyphs", ref _glyphObject);
        _glyphMesh = RichTextMeshBuilder.Build(info, metrics, null, origin, unit, _glyphMesh, "RichText glyphs");
        Feed(_glyphRenderer, _glyphMesh, fontTexture);
        if (Sprites is { } atlas)
        {
            _spriteRenderer ??= MakeRenderer("RichText sprites", ref _spriteObject);
            _spriteMesh = RichTextMeshBuilder.Build(info, metrics, atlas, origin, unit, _spriteMesh, "RichText sprites");
            Feed(_spriteRenderer, _spriteMesh, atlas.Texture);
        }
    }

    private void Feed(MeshRenderer renderer, Mesh mesh, Texture texture)
    {
        renderer.Mesh = mesh;
        renderer.Layer = Layer;
        renderer.Visible = mesh.Indices.Length > 0;
        if (renderer.Material == null)
        {
            var material = new Material { Name = "RichText", Transparent = true };
            material.EnableKeyword("UNLIT");
            renderer.Material = material;
        }
        renderer.Material.MainTexture = texture;
    }

    private MeshRenderer MakeRenderer(string name, ref SceneObject? holder)
    {
        holder = new SceneObject(name, SceneObject);
        return holder.AddComponent<MeshRenderer>();
    }
}
