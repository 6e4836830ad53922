using Runtime.Platform;

namespace Runtime.Rendering;

/// <summary>
/// Counts of the GPU objects alive in the open window's context: owned textures, uploaded meshes, render targets and
/// compiled shader programs. The software GL keeps each of them in the C heap, so a count that climbs over a long run
/// is memory that climbs. Main thread (the counts change where the objects are made and freed).
/// </summary>
public static class GpuObjects
{
    private static int _textures, _meshes, _renderTargets, _shaderPrograms;
    private static int _context;

    public static int Textures => InThisContext(_textures);
    public static int Meshes => InThisContext(_meshes);
    public static int RenderTargets => InThisContext(_renderTargets);
    public static int ShaderPrograms => InThisContext(_shaderPrograms);

    /// <summary>Mesh uploads since the process started: new buffers in the driver.</summary>
    public static long MeshUploads { get; private set; }

    /// <summary>Edited meshes written over their uploaded buffers since the process started.</summary>
    public static long MeshRewrites { get; private set; }

    internal static void TextureMade() => Count(ref _textures, 1);
    internal static void TextureFreed() => Count(ref _textures, -1);
    internal static void MeshFreed() => Count(ref _meshes, -1);
    internal static void RenderTargetMade() => Count(ref _renderTargets, 1);
    internal static void RenderTargetFreed() => Count(ref _renderTargets, -1);
    internal static void ShaderProgramMade() => Count(ref _shaderPrograms, 1);
    internal static void ShaderProgramFreed() => Count(ref _shaderPrograms, -1);

    internal static void MeshUploaded()
    {
        Count(ref _meshes, 1);
        MeshUploads++;
    }

    internal static void MeshRewritten() => MeshRewrites++;

    // A new window context starts empty: the objects of a closed one went with it (their owners free nothing later).
    private static void Count(ref int count, int change)
    {
        if (_context != AppWindow.ContextGeneration)
        {
            _context = AppWindow.ContextGeneration;
            _textures = _meshes = _renderTargets = _shaderPrograms = 0;
        }
        count += change;
    }

    private static int InThisContext(int count) => _context == AppWindow.ContextGeneration ? count : 0;

    public static string Describe() =>
        $"{Textures} textures, {Meshes} meshes, {RenderTargets} render targets, {ShaderPrograms} shader programs ({MeshUploads} mesh uploads, {MeshRewrites} rewrites)";
}
