using System.Numerics;
using Runtime.Geometry;
using Runtime.Platform;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Runtime.Rendering;

/// <summary>
/// The low-level 3D pass over raylib: viewport and clear of one camera, our matrices, mesh draws with our
/// materials, then back to raylib's 2D state. Main thread, inside BeginDrawing/EndDrawing only.
/// </summary>
public static class GraphicsDevice
{
    private static Raylib_cs.Material _nativeMaterial;
    private static bool _hasNativeMaterial;
    private static Matrix4x4 _savedProjection;
    private static Matrix4x4 _savedModelView;
    private static bool _inPass;
    private static LightingState _lighting = new();
    private static Vector3 _viewPosition;
    private static long _lightingStamp;
    private static readonly List<(string Name, bool IsFloat)> Stale = [];
    private static Matrix4x4[] _instanceMatrices = new Matrix4x4[64];

    /// <summary>Size in pixels of the render texture being drawn into, or none for the window.</summary>
    internal static (int Width, int Height)? Target { get; set; }

    /// <summary>Mesh draw calls since the frame began (statistics); an instanced batch is one.</summary>
    public static int DrawCallsThisFrame { get; private set; }

    /// <summary>Of <see cref="DrawCallsThisFrame"/>, the instanced batches.</summary>
    public static int InstancedDrawCallsThisFrame { get; private set; }

    internal static void BeginFrame()
    {
        DrawCallsThisFrame = 0;
        InstancedDrawCallsThisFrame = 0;
    }

    /// <summary>
    /// Starts drawing through a camera into <paramref name="pixelRect"/> (screen points, bottom-left origin).
    /// <paramref name="view"/> and <paramref name="projection"/> come from <see cref="CameraMath"/>.
    /// </summary>
    public static void BeginPass(Rect pixelRect, Matrix4x4 view, Matrix4x4 projection, Vector3 viewPosition, CameraClearFlags clear, Color background, LightingState lighting)
    {
        if (!AppWindow.IsOpen) return;
        if (_inPass) EndPass();
        Rlgl.DrawRenderBatchActive();
        _savedProjection = Rlgl.GetMatrixProjection();
        _savedModelView = Rlgl.GetMatrixModelview();
        var scaleX = Target != null ? 1f : AppWindow.RenderWidth / (float)Math.Max(1, AppWindow.Width);
        var scaleY = Target != null ? 1f : AppWindow.RenderHeight / (float)Math.Max(1, AppWindow.Height);
        var x = (int)MathF.Round(pixelRect.X * scaleX);
        var y = (int)MathF.Round(pixelRect.Y * scaleY);
        var w = Math.Max(1, (int)MathF.Round(pixelRect.Width * scaleX));
        var h = Math.Max(1, (int)MathF.Round(pixelRect.Height * scaleY));
        Rlgl.Viewport(x, y, w, h);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        if (clear != CameraClearFlags.Nothing)
        {
            var c = background.ToRaylib();
            Rlgl.ClearColor(c.R, c.G, c.B, c.A);
            if (clear == CameraClearFlags.Depth) Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            if (clear == CameraClearFlags.Depth) Rlgl.ColorMask(true, true, true, true);
        }
        // GL here tests depth with LESS only; a mirrored depth row is turned back by negating clip z, which keeps its
        // clipping range and restores the near-to-far order the test needs.
        if (CameraMath.HasReversedDepth(projection)) projection *= Matrix4x4.CreateScale(1f, 1f, -1f);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Generated and imported meshes do not agree on winding; both sides are drawn.
        Rlgl.DisableBackfaceCulling();
        _lighting = lighting;
        _viewPosition = viewPosition;
        _lightingStamp++;
        _inPass = true;
    }

    /// <summary>Draws <paramref name="mesh"/> with <paramref name="material"/> at <paramref name="localToWorld"/>.</summary>
    public static void DrawMesh(Mesh mesh, Material material, Matrix4x4 localToWorld) =>
        DrawCopies(mesh, material, new ReadOnlySpan<Matrix4x4>(in localToWorld), material.Shader.GetVariant(material.KeywordKey));

    /// <summary>
    /// Draws <paramref name="mesh"/> once per matrix with <paramref name="material"/> in one instanced draw call, through
    /// the shader's <see cref="Shader.InstancingKeyword"/> variant. A shader without a working instanced variant draws
    /// the copies one by one, with the material still bound only once.
    /// </summary>
    public static void DrawMeshInstanced(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> localToWorld)
    {
        if (!_inPass || mesh.Indices.Length == 0 || localToWorld.IsEmpty) return;
        if (material.Shader.GetInstancedVariant(material.KeywordKey) is { } instanced) DrawBatch(mesh, material, localToWorld, instanced);
        else DrawCopies(mesh, material, localToWorld, material.Shader.GetVariant(material.KeywordKey));
    }

    private static void DrawCopies(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> localToWorld, ShaderVariant variant)
    {
        if (!_inPass || mesh.Indices.Length == 0 || localToWorld.IsEmpty) return;
        var native = Bind(material, variant, out var usedSlots);
        if (material.Transparent) Rlgl.DisableDepthMask();
        var nativeMesh = mesh.GetNative();
        foreach (var matrix in localToWorld)
        {
            RL.DrawMesh(nativeMesh, native, Matrix4x4.Transpose(matrix));
            DrawCallsThisFrame++;
        }
        Unbind(material, native, usedSlots);
    }

    private static unsafe void DrawBatch(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> localToWorld, ShaderVariant variant)
    {
        var native = Bind(material, variant, out var usedSlots);
        if (material.Transparent) Rlgl.DisableDepthMask();
        if (_instanceMatrices.Length < localToWorld.Length) _instanceMatrices = new Matrix4x4[Math.Max(localToWorld.Length, _instanceMatrices.Length * 2)];
        // raylib's matrices are the transposes of ours (column vectors).
        for (var i = 0; i < localToWorld.Length; i++) _instanceMatrices[i] = Matrix4x4.Transpose(localToWorld[i]);
        fixed (Matrix4x4* transforms = _instanceMatrices)
            RL.DrawMeshInstanced(mesh.GetNative(), native, transforms, localToWorld.Length);
        DrawCallsThisFrame++;
        InstancedDrawCallsThisFrame++;
        Unbind(material, native, usedSlots);
    }

    /// <summary>
    /// Sets up raylib's material for one draw: the variant's program, its lighting (once per pass), the material's
    /// uniforms and textures. <paramref name="usedSlots"/> is the last extra texture slot bound.
    /// </summary>
    private static unsafe Raylib_cs.Material Bind(Material material, ShaderVariant variant, out int usedSlots)
    {
        var native = NativeMaterial();
        native.Shader = variant.Native;
        if (!variant.IsFallback)
        {
            if (variant.LightingStamp != _lightingStamp) UploadLighting(variant);
            ApplyProperties(variant, material);
        }
        var maps = native.Maps;
        maps[0].Color = material.Color.ToRaylib();
        maps[0].Texture = material.MainTexture is { IsValid: true } main ? main.Native : DefaultTexture();
        usedSlots = 0;
        if (!variant.IsFallback)
        {
            foreach (var name in material.Textures.Keys) variant.TextureSlot(name);
            // Every sampler a material ever named is bound, so one material never samples another's texture.
            foreach (var (name, slot) in variant.TextureSlots)
            {
                if (slot <= 0) continue;
                maps[slot].Texture = material.GetTexture(name) is { IsValid: true } t ? t.Native : DefaultTexture();
                usedSlots = Math.Max(usedSlots, slot);
            }
        }
        return native;
    }

    private static unsafe void Unbind(Material material, Raylib_cs.Material native, int usedSlots)
    {
        if (material.Transparent) Rlgl.EnableDepthMask();
        var maps = native.Maps;
        for (var slot = 1; slot <= usedSlots; slot++) maps[slot].Texture = default;
    }

    /// <summary>Ends the camera pass and restores raylib's 2D state for the whole window.</summary>
    public static void EndPass()
    {
        if (!_inPass) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        if (Target is { } target) Rlgl.Viewport(0, 0, target.Width, target.Height);
        else Rlgl.Viewport(0, 0, AppWindow.RenderWidth, AppWindow.RenderHeight);
        Rlgl.SetMatrixProjection(_savedProjection);
        Rlgl.SetMatrixModelView(_savedModelView);
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        _inPass = false;
    }

    /// <summary>
    /// Sets the material's uniforms; those an earlier material of this program set and this one lacks go back
    /// to zero, as if the material had never had them.
    /// </summary>
    private static void ApplyProperties(ShaderVariant variant, Material material)
    {
        var left = variant.MaterialUniforms;
        Stale.Clear();
        foreach (var (name, isFloat) in left)
            if (!(isFloat ? material.Floats.ContainsKey(name) : material.Vectors.ContainsKey(name))) Stale.Add((name, isFloat));
        foreach (var (name, isFloat) in Stale)
        {
            if (isFloat) variant.Set(name, 0f);
            else variant.Set(name, Vector4.Zero);
            left.Remove(name);
        }
        foreach (var (name, value) in material.Floats)
        {
            variant.Set(name, value);
            left[name] = true;
        }
        foreach (var (name, value) in material.Vectors)
        {
            variant.Set(name, value);
            left[name] = false;
        }
    }

    private static void UploadLighting(ShaderVariant variant)
    {
        var l = _lighting;
        variant.Set("viewPos", _viewPosition);
        // Animated shader effects read the game time (seconds since start) from "_Time".
        variant.Set("_Time", Runtime.Timing.Time.TimeSinceStart);
        variant.Set("ambientColor", l.Ambient);
        variant.Set("directionalCount", l.DirectionalCount);
        variant.SetArray("directionalDir", l.DirectionalDirections, l.DirectionalCount);
        variant.SetArray("directionalColor", l.DirectionalColors, l.DirectionalCount);
        variant.Set("pointCount", l.PointCount);
        variant.SetArray("pointPos", l.PointPositions, l.PointCount);
        variant.SetArray("pointColor", l.PointColors, l.PointCount);
        variant.SetArray("pointRange", l.PointRanges, l.PointCount);
        variant.LightingStamp = _lightingStamp;
    }

    private static Raylib_cs.Material NativeMaterial()
    {
        if (!_hasNativeMaterial)
        {
            _nativeMaterial = RL.LoadMaterialDefault();
            _hasNativeMaterial = true;
        }
        return _nativeMaterial;
    }

    private static Raylib_cs.Texture2D DefaultTexture() =>
        new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>Forgets GPU objects before the window closes.</summary>
    internal static void Shutdown()
    {
        _hasNativeMaterial = false;
        _nativeMaterial = default;
    }
}
