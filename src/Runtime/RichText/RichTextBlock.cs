namespace Runtime.RichText;

/// <summary>
/// A rich text with its settings and font, laid out on demand: the engine-independent core of a label. Setting
/// the text or settings marks the layout dirty; <see cref="ForceLayout"/> lays it out now; before drawing,
/// <see cref="PrepareForDraw"/> restores the rest quads and runs the vertex modifiers in the order added.
/// </summary>
public sealed class RichTextBlock
{
    private readonly List<IVertexModifier> _modifiers = [];
    private string _text = "";
    private RichTextSettings _settings;
    private IGlyphMetrics _metrics;
    private ISpriteGlyphSource? _sprites;
    private TextInfo _textInfo = TextInfo.Empty;
    private bool _dirty = true;

    public RichTextBlock(IGlyphMetrics metrics, RichTextSettings? settings = null)
    {
        _metrics = metrics ?? throw new ArgumentNullException(nameof(metrics));
        _settings = settings ?? new RichTextSettings();
    }

    /// <summary>Raised (main thread) after the text of any block changed, with that block.</summary>
    public static event Action<RichTextBlock>? AnyTextChanged;

    /// <summary>Raised after this block's text changed.</summary>
    public event Action<RichTextBlock>? TextChanged;

    /// <summary>Raised after every new layout.</summary>
    public event Action<RichTextBlock>? LaidOut;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            _dirty = true;
            TextChanged?.Invoke(this);
            AnyTextChanged?.Invoke(this);
        }
    }

    public RichTextSettings Settings
    {
        get => _settings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value == _settings) return;
            _settings = value;
            _dirty = true;
        }
    }

    public IGlyphMetrics Metrics
    {
        get => _metrics;
        set
        {
            _metrics = value ?? throw new ArgumentNullException(nameof(value));
            _dirty = true;
        }
    }

    public ISpriteGlyphSource? Sprites
    {
        get => _sprites;
        set
        {
            _sprites = value;
            _dirty = true;
        }
    }

    /// <summary>True when the text or its settings changed since the last layout.</summary>
    public bool IsDirty => _dirty;

    /// <summary>The current layout (laid out first when dirty). Its vertices may carry the last modifications.</summary>
    public TextInfo TextInfo
    {
        get
        {
            if (_dirty) Relayout();
            return _textInfo;
        }
    }

    /// <summary>Lays out now when dirty and puts the rest quads back; returns the layout.</summary>
    public TextInfo ForceLayout()
    {
        if (_dirty) Relayout();
        else _textInfo.RestoreVertices();
        return _textInfo;
    }

    /// <summary>Marks the layout dirty so the next access lays out again (fonts changed, for example).</summary>
    public void SetDirty() => _dirty = true;

    public void AddModifier(IVertexModifier modifier)
    {
        ArgumentNullException.ThrowIfNull(modifier);
        if (!_modifiers.Contains(modifier)) _modifiers.Add(modifier);
    }

    public void RemoveModifier(IVertexModifier modifier) => _modifiers.Remove(modifier);

    /// <summary>Removes every modifier that matches; returns how many.</summary>
    public int RemoveModifiers(Predicate<IVertexModifier> match) => _modifiers.RemoveAll(match);

    public IReadOnlyList<IVertexModifier> Modifiers => _modifiers;

    /// <summary>
    /// The layout as it is to be drawn this frame: with modifiers, rest quads restored and then modified; without
    /// any, the vertices as last written (so code may write them directly once and leave them).
    /// </summary>
    public TextInfo PrepareForDraw()
    {
        TextInfo info = TextInfo;
        if (_modifiers.Count == 0) return info;
        info.RestoreVertices();
        for (int i = 0; i < _modifiers.Count; i++) _modifiers[i].ModifyVertices(info);
        return info;
    }

    private void Relayout()
    {
        _dirty = false;
        _textInfo = RichTextLayout.Layout(_text, _settings, _metrics, _sprites);
        LaidOut?.Invoke(this);
    }
}
