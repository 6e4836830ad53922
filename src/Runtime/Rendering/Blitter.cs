using System.Numerics;
using Runtime.Platform;
using RL = Raylib_cs.Raylib;

namespace Runtime.Rendering;

/// <summary>
/// Full-target copies of a texture into a render target, optionally through a material's shader (its float and
/// vector properties become uniforms; the source is the shader's <c>texture0</c>). The copy replaces the target's
/// pixels (no blending), so transparent pixels stay transparent. A source stored bottom-up (a render target's) is
/// read upright. Main thread; headless it does nothing. Works in any frame phase.
/// </summary>
public static class Blitter
{
    private const int GlOne = 1, GlZero = 0, GlFuncAdd = 0x8006;

    public static void Blit(Texture source, RenderTexture target, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        if (!AppWindow.IsOpen || !target.IsValid || !source.IsValid) return;
        target.Begin();
        try
        {
            target.Clear(Color.Clear);
            var variant = material?.Shader.GetVariant(material.KeywordKey);
            if (variant != null)
            {
                RL.BeginShaderMode(variant.Native);
                foreach (var (name, value) in material!.Floats) variant.Set(name, value);
                foreach (var (name, value) in material.Vectors) variant.Set(name, value);
            }
            Raylib_cs.Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
            RL.BeginBlendMode(Raylib_cs.BlendMode.Custom);
            var src = new Raylib_cs.Rectangle(0, 0, source.Width, source.IsBottomUp ? -source.Height : source.Height);
            var dst = new Raylib_cs.Rectangle(0, 0, target.Width, target.Height);
            RL.DrawTexturePro(source.Native, src, dst, Vector2.Zero, 0f, Raylib_cs.Color.White);
            RL.EndBlendMode();
            if (variant != null) RL.EndShaderMode();
        }
        finally
        {
            target.End();
        }
    }
}
