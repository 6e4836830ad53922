using System.Numerics;
using RL = Raylib_cs.Raylib;

namespace Runtime.Rendering;

/// <summary>One compiled program of a <see cref="Shader"/> for one set of keywords, with its uniform locations.</summary>
internal sealed class ShaderVariant
{
    // Material map slots raylib binds in DrawMesh; slot 0 is the main texture.
    private const int FirstExtraTextureSlot = 1;
    private const int LastTextureSlot = 10;
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _textureSlots = new(StringComparer.Ordinal);

    public ShaderVariant(Raylib_cs.Shader native, bool isFallback)
    {
        Native = native;
        IsFallback = isFallback;
    }

    public Raylib_cs.Shader Native { get; }
    public bool IsFallback { get; }

    /// <summary>Material properties the last draws left in this program's uniforms (true = float).</summary>
    public Dictionary<string, bool> MaterialUniforms { get; } = new(StringComparer.Ordinal);

    /// <summary>Named samplers with their material map slot (slot -1: the program has no such sampler).</summary>
    public Dictionary<string, int> TextureSlots => _textureSlots;

    /// <summary>Whether the program reads the game time: its picture changes from frame to frame.</summary>
    public bool IsAnimated => _animated ??= !IsFallback && Location("_Time") >= 0;

    private bool? _animated;

    /// <summary>Frame stamp of the lighting last uploaded to this program.</summary>
    public long LightingStamp { get; set; } = -1;

    public int Location(string uniform)
    {
        if (!_locations.TryGetValue(uniform, out var loc))
        {
            loc = RL.GetShaderLocation(Native, uniform);
            _locations[uniform] = loc;
        }
        return loc;
    }

    /// <summary>The material map slot a named sampler is bound to, or -1 when the program has no such sampler.</summary>
    public unsafe int TextureSlot(string uniform)
    {
        if (_textureSlots.TryGetValue(uniform, out var slot)) return slot;
        var loc = Location(uniform);
        slot = -1;
        if (loc >= 0)
        {
            var next = FirstExtraTextureSlot + _textureSlots.Count(kv => kv.Value >= 0);
            if (next <= LastTextureSlot)
            {
                slot = next;
                // DrawMesh binds maps[i] to the sampler at locs[MapAlbedo + i].
                Native.Locs[(int)Raylib_cs.ShaderLocationIndex.MapAlbedo + slot] = loc;
            }
        }
        _textureSlots[uniform] = slot;
        return slot;
    }

    public void Set(string uniform, float value) => SetValue(uniform, value, Raylib_cs.ShaderUniformDataType.Float);

    public void Set(string uniform, int value) => SetValue(uniform, value, Raylib_cs.ShaderUniformDataType.Int);

    public void Set(string uniform, Vector3 value) => SetValue(uniform, value, Raylib_cs.ShaderUniformDataType.Vec3);

    public void Set(string uniform, Vector4 value) => SetValue(uniform, value, Raylib_cs.ShaderUniformDataType.Vec4);

    private void SetValue<T>(string uniform, T value, Raylib_cs.ShaderUniformDataType type) where T : unmanaged
    {
        var loc = Location(uniform);
        if (loc >= 0) RL.SetShaderValue(Native, loc, value, type);
    }

    public void SetArray(string uniform, Vector3[] values, int count)
    {
        var loc = Location(uniform);
        if (loc >= 0 && count > 0) RL.SetShaderValueV(Native, loc, values, Raylib_cs.ShaderUniformDataType.Vec3, count);
    }

    public void SetArray(string uniform, float[] values, int count)
    {
        var loc = Location(uniform);
        if (loc >= 0 && count > 0) RL.SetShaderValueV(Native, loc, values, Raylib_cs.ShaderUniformDataType.Float, count);
    }
}
