using System.Numerics;
using Runtime.Rendering;

namespace Client.Media.Scaling;

/// <summary>The resampling shaders from "shaders/Hidden": one source file may serve several named shaders through a
/// define (the two Lanczos passes).</summary>
internal static class ResampleShaders
{
    private static readonly Dictionary<string, Shader?> Made = new(StringComparer.Ordinal);

    /// <summary>The shader <paramref name="name"/> built from "Hidden/<paramref name="file"/>.vs/.fs", or null when
    /// the files are missing.</summary>
    public static Shader? Find(string name, string file, string? define)
    {
        if (Made.TryGetValue(name, out var made)) return made;
        var folder = Path.Combine(Shader.SearchDirectory, "Hidden");
        var vs = Path.Combine(folder, file + ".vs");
        var fs = Path.Combine(folder, file + ".fs");
        Shader? shader = null;
        if (File.Exists(vs) && File.Exists(fs))
        {
            var fragment = File.ReadAllText(fs);
            if (define != null)
            {
                var cut = fragment.IndexOf('\n') + 1;
                fragment = fragment[..cut] + "#define " + define + "\n" + fragment[cut..];
            }
            shader = Shader.FromSource(name, File.ReadAllText(vs), fragment);
        }
        Made[name] = shader;
        return shader;
    }

    /// <summary>(w, h, 1/w, 1/h) as the shaders read "_SrcSize" and "_DstSize".</summary>
    public static Vector4 SizeVector(int width, int height) => new(width, height, 1f / width, 1f / height);
}
