using System.Numerics;

namespace Runtime.Rendering;

/// <summary>
/// Surface settings of drawn meshes: a shader, a colour, a main texture, named float/colour/vector/texture
/// properties (uniforms of the same name) and keywords (shader variants). Plain data: changes apply on the
/// next draw. Materials may be shared by many renderers; copy one (<see cref="Material(Material)"/>) to tint
/// a single object.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly SortedSet<string> _keywords = new(StringComparer.Ordinal);

    public Material() : this(Shader.Lit)
    {
    }

    public Material(Shader shader)
    {
        Shader = shader;
        _floats["_Glossiness"] = 0.4f;
        _floats["_Specular"] = 0.25f;
        _floats["_RimPower"] = 3f;
    }

    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        Color = source.Color;
        MainTexture = source.MainTexture;
        Transparent = source.Transparent;
        Multisampled = source.Multisampled;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._vectors) _vectors[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        _keywords.UnionWith(source._keywords);
        _keywordKey = null;
    }

    public Shader Shader
    {
        get => _shader;
        set => Changed(ref _shader, value);
    }

    private Shader _shader = null!;

    public string Name { get; set; } = "Material";

    /// <summary>Multiplies the main texture and vertex colours.</summary>
    public Color Color
    {
        get => _color;
        set => Changed(ref _color, value);
    }

    private Color _color = Color.White;

    public Texture? MainTexture
    {
        get => _mainTexture;
        set => Changed(ref _mainTexture, value);
    }

    private Texture? _mainTexture;

    /// <summary>Drawn after opaque meshes, back to front, blended, without writing depth.</summary>
    public bool Transparent
    {
        get => _transparent;
        set => Changed(ref _transparent, value);
    }

    private bool _transparent;

    /// <summary>
    /// Whether the mesh's edges are smoothed when the frame is multisampled (the default). Off for surfaces whose
    /// edges are hidden or straight on screen (a window-filling table, stacked slabs): software GL rasterises a
    /// multisampled draw at about twice the cost of a plain one, and they look the same without.
    /// </summary>
    public bool Multisampled
    {
        get => _multisampled;
        set => Changed(ref _multisampled, value);
    }

    private bool _multisampled = true;

    /// <summary>Counts the changes to anything drawn (a still picture of the material stays valid while it holds).</summary>
    internal int Version { get; private set; }

    private void Changed<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Version++;
    }

    private void Changed<T>(Dictionary<string, T> values, string name, T value)
    {
        if (values.TryGetValue(name, out var old) && EqualityComparer<T>.Default.Equals(old, value)) return;
        values[name] = value;
        Version++;
    }

    public IReadOnlyCollection<string> Keywords => _keywords;

    public void SetFloat(string name, float value) => Changed(_floats, name, value);
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetColor(string name, Color value) => Changed(_vectors, name, value.ToVector4());
    public Color GetColor(string name) => _vectors.TryGetValue(name, out var v) ? new Color(v.X, v.Y, v.Z, v.W) : Color.Clear;

    public void SetVector(string name, Vector4 value) => Changed(_vectors, name, value);
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public void SetTexture(string name, Texture? texture) => Changed(_textures, name, texture);
    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;

    public bool HasProperty(string name) => _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    public void EnableKeyword(string keyword)
    {
        if (!_keywords.Add(keyword)) return;
        _keywordKey = null;
        Version++;
    }

    public void DisableKeyword(string keyword)
    {
        if (!_keywords.Remove(keyword)) return;
        _keywordKey = null;
        Version++;
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    /// <summary>Disables every enabled keyword.</summary>
    public void ClearKeywords()
    {
        if (_keywords.Count == 0) return;
        _keywords.Clear();
        _keywordKey = null;
        Version++;
    }

    // The shader variant's key of the enabled keywords, made again only when they change: every draw looks it up.
    internal string KeywordKey => _keywordKey ??= Shader.KeyOf(_keywords);
    private string? _keywordKey;

    // Concrete types: the renderer walks them on every draw, and their struct enumerators allocate nothing.
    internal Dictionary<string, float> Floats => _floats;
    internal Dictionary<string, Vector4> Vectors => _vectors;
    internal Dictionary<string, Texture?> Textures => _textures;

    public override string ToString() => $"Material {Name} ({Shader.Name})";
}
