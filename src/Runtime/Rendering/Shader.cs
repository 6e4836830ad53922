using Runtime.Logging;
using Runtime.Platform;
using RL = Raylib_cs.Raylib;

namespace Runtime.Rendering;

/// <summary>
/// A GLSL 330 program pair "NAME.vs"/"NAME.fs" from the shader folder. Material keywords select variants:
/// each enabled keyword becomes a <c>#define</c> after the version line, compiled on first use and kept.
/// A shader that is missing or does not compile logs one line and draws with raylib's default shader.
/// The <see cref="InstancingKeyword"/> variant is the renderer's own, chosen for instanced batches: its vertex stage
/// reads each copy's model matrix from the <c>instanceTransform</c> attribute.
/// </summary>
public sealed class Shader
{
    private static readonly Dictionary<string, Shader> Cache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ShaderVariant> _variants = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ShaderVariant?> _instancedVariants = new(StringComparer.Ordinal);
    private readonly string? _vertexSource;
    private readonly string? _fragmentSource;

    private Shader(string name, string? vertexSource, string? fragmentSource)
    {
        Name = name;
        _vertexSource = vertexSource;
        _fragmentSource = fragmentSource;
    }

    /// <summary>Folder the named shaders are read from (the packaged resources next to the binary).</summary>
    public static string SearchDirectory
    {
        get => _searchDirectory ?? Path.Combine(Runtime.Resources.AppPaths.ResourcesFolder, "shaders");
        set => _searchDirectory = value;
    }

    private static string? _searchDirectory;

    /// <summary>The lit shader every default material uses.</summary>
    public static Shader Lit => Find("Lit");

    /// <summary>Keyword of the instanced variant; the renderer sets it itself, so a material's own is ignored.</summary>
    public const string InstancingKeyword = "INSTANCING";

    /// <summary>Attribute an instanced variant reads each copy's model matrix from.</summary>
    public const string InstanceTransformAttribute = "instanceTransform";

    public string Name { get; }

    /// <summary>The program sources were found.</summary>
    public bool IsAvailable => _vertexSource != null && _fragmentSource != null;

    /// <summary>Returns the named shader, reading its sources on first use.</summary>
    public static Shader Find(string name)
    {
        if (Cache.TryGetValue(name, out var cached)) return cached;
        var vsPath = Path.Combine(SearchDirectory, name + ".vs");
        var fsPath = Path.Combine(SearchDirectory, name + ".fs");
        string? vs = null, fs = null;
        if (File.Exists(vsPath) && File.Exists(fsPath))
        {
            vs = File.ReadAllText(vsPath);
            fs = File.ReadAllText(fsPath);
        }
        else
        {
            Log.Error($"[Shader] Shader \"{name}\" not found (looked for {vsPath} and {fsPath}); drawing with the default shader");
        }
        var shader = new Shader(name, vs, fs);
        Cache[name] = shader;
        return shader;
    }

    /// <summary>A shader from source text (tests, generated effects).</summary>
    public static Shader FromSource(string name, string vertexSource, string fragmentSource)
    {
        var shader = new Shader(name, vertexSource, fragmentSource);
        Cache[name] = shader;
        return shader;
    }

    // Programs belong to the GL context they were compiled in; a new window compiles them again.
    private int _generation = -1;

    private void ForgetProgramsOfClosedContexts()
    {
        if (_generation == AppWindow.ContextGeneration) return;
        _generation = AppWindow.ContextGeneration;
        _variants.Clear();
        _instancedVariants.Clear();
    }

    internal ShaderVariant GetVariant(IReadOnlyCollection<string> keywords) => GetVariant(Key(keywords));

    /// <summary>The variant for the keyword key <paramref name="key"/> (<see cref="KeyOf"/>).</summary>
    internal ShaderVariant GetVariant(string key)
    {
        ForgetProgramsOfClosedContexts();
        if (_variants.TryGetValue(key, out var variant)) return variant;
        variant = Compile(key, instanced: false) ?? DefaultVariant();
        _variants[key] = variant;
        return variant;
    }

    /// <summary>
    /// The variant for instanced batches of a material with <paramref name="keywords"/>, or none when this shader
    /// cannot draw instanced (missing, fails to compile with <see cref="InstancingKeyword"/>, or has no
    /// <see cref="InstanceTransformAttribute"/> input); the reason is logged once per keyword set.
    /// </summary>
    internal ShaderVariant? GetInstancedVariant(string key)
    {
        ForgetProgramsOfClosedContexts();
        if (_instancedVariants.TryGetValue(key, out var variant)) return variant;
        variant = IsAvailable ? Compile(key, instanced: true) : null;
        _instancedVariants[key] = variant;
        return variant;
    }

    /// <summary>The key of a keyword set: its keywords but the instancing one, in ordinal order, space separated.</summary>
    internal static string KeyOf(IReadOnlyCollection<string> keywords) => Key(keywords);

    private static string Key(IReadOnlyCollection<string> keywords) =>
        keywords.Count == 0 ? "" : string.Join(' ', keywords.Where(k => k != InstancingKeyword).Order(StringComparer.Ordinal));

    private ShaderVariant? Compile(string key, bool instanced)
    {
        if (!IsAvailable) return null;
        var keywords = key.Length == 0 ? [] : key.Split(' ');
        if (instanced) keywords = [.. keywords, InstancingKeyword];
        var name = string.Join(' ', keywords);
        var defines = string.Concat(keywords.Select(k => $"#define {k}\n"));
        var native = RL.LoadShaderFromMemory(InsertDefines(_vertexSource!, defines), InsertDefines(_fragmentSource!, defines));
        var defaultId = Raylib_cs.Rlgl.GetShaderIdDefault();
        if (native.Id == 0 || native.Id == defaultId)
        {
            Log.Error(instanced
                ? $"[Shader] Shader \"{Name}\" [{name}] failed to compile; drawing its instanced batches one copy at a time"
                : $"[Shader] Shader \"{Name}\" [{name}] failed to compile; drawing with the default shader");
            return null;
        }
        unsafe
        {
            native.Locs[(int)Raylib_cs.ShaderLocationIndex.VectorView] = RL.GetShaderLocation(native, "viewPos");
            if (instanced)
            {
                // raylib's DrawMeshInstanced feeds the per-copy matrices to the attribute at the model-matrix location.
                var attribute = RL.GetShaderLocationAttrib(native, InstanceTransformAttribute);
                if (attribute < 0)
                {
                    RL.UnloadShader(native);
                    Log.Warning($"[Shader] Shader \"{Name}\" [{name}] has no {InstanceTransformAttribute} input; drawing its instanced batches one copy at a time");
                    return null;
                }
                native.Locs[(int)Raylib_cs.ShaderLocationIndex.MatrixModel] = attribute;
            }
        }
        GpuObjects.ShaderProgramMade();
        return new ShaderVariant(native, isFallback: false);
    }

    private static unsafe ShaderVariant DefaultVariant() =>
        new(new Raylib_cs.Shader { Id = Raylib_cs.Rlgl.GetShaderIdDefault(), Locs = Raylib_cs.Rlgl.GetShaderLocsDefault() }, isFallback: true);

    private static string InsertDefines(string source, string defines)
    {
        if (defines.Length == 0) return source;
        var start = source.StartsWith("#version", StringComparison.Ordinal) ? source.IndexOf('\n') + 1 : 0;
        return source[..start] + defines + source[start..];
    }
}
