using System.Numerics;
using Runtime.Geometry;

namespace Runtime.Rendering;

/// <summary>
/// Which opaque meshes of the window's first camera are drawn from a kept picture instead of every frame, and when
/// that picture must be drawn again. A renderer joins once it has drawn the same for <see cref="StillFrames"/> frames
/// in a row (world matrix, mesh and its changes, material and its changes, the pixels of its textures) with a
/// material whose picture does not move by itself (see <see cref="Renderer"/>); it leaves the frame it moves or
/// its mesh changes, is hidden or disabled, and when its look (material, textures) has changed for more than
/// <see cref="LookChangesKept"/> frames in a row; a change of look alone has the picture drawn again with it. The
/// picture is also drawn again whenever a member leaves or a renderer joins, and whenever the view (camera,
/// viewport, background, culling mask, window size) or the lighting differs from the frame it was drawn in.
/// Everything else draws live over the kept colour and depth, so the result is the same as drawing all of it.
/// Main thread.
/// </summary>
internal sealed class KeptLayer
{
    /// <summary>Unchanged frames before a renderer joins: motion in bursts should not redraw the picture each burst.</summary>
    public const int StillFrames = 8;

    /// <summary>Frames in a row a member's look may change in place (a light fading in) before it draws live.</summary>
    public const int LookChangesKept = 60;

    private readonly float[] _view = new float[128];
    private readonly float[] _lastView = new float[128];
    private int _generation;
    private int _members;
    private bool _valid;

    /// <summary>Members of the kept picture; meaningful after <see cref="Update"/> in the same frame.</summary>
    public int Members => _valid ? _members : 0;

    /// <summary>Times the picture was (to be) drawn again.</summary>
    public int Redraws { get; private set; }

    /// <summary>Whether <paramref name="renderer"/> is drawn by the kept picture and must not be drawn live.</summary>
    public bool Holds(MeshRenderer renderer) => _valid && renderer.Kept.Generation == _generation;

    /// <summary>Forgets the picture (its buffers are gone or could not be drawn): every renderer draws live until it is drawn again.</summary>
    public void Invalidate() => _valid = false;

    /// <summary>
    /// Takes this frame's state of <paramref name="renderers"/> as drawn through <paramref name="camera"/> and returns
    /// true when the kept picture must be drawn again (its members are then those <see cref="Holds"/> names).
    /// <paramref name="canKeep"/> says whether a material's picture can be kept at all.
    /// </summary>
    public bool Update(Camera camera, Matrix4x4 projection, Rect pixelRect, Color windowBackground, LightingState lighting,
        IReadOnlyList<MeshRenderer> renderers, Func<Material, bool> canKeep)
    {
        var redraw = !_valid | !ViewUnchanged(camera, projection, pixelRect, windowBackground, lighting);
        var held = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var state = r.Kept;
            var member = _valid && state.Generation == _generation;
            state.Keeps = false;
            if (!r.Visible || r.Mesh is not { } mesh || r.Material is not { } material || (camera.CullingMask & (1 << r.Layer)) == 0 || !canKeep(material))
            {
                state.Forget();
                redraw |= member;
                continue;
            }
            var world = r.Transform.LocalToWorld;
            if (!state.SameShape(world, mesh))
            {
                // Moved or reshaped: drawn live until it stands still again.
                state.Take(world, mesh, material);
                redraw |= member;
            }
            else if (!state.SameLook(material))
            {
                // Lit up or recoloured in place: it stays in the picture (its edges stay smooth), which is drawn
                // again, unless the look keeps changing so long that drawing it live is cheaper.
                state.TakeLook(material);
                state.Keeps = member && state.LookChanges <= LookChangesKept;
                redraw |= member;
                if (state.Keeps) held++;
            }
            else
            {
                state.Frames++;
                state.LookChanges = 0;
                state.Keeps = member || state.Frames >= StillFrames;
                if (member) held++;
                else redraw |= state.Keeps;
            }
        }
        // A member disabled since the picture was drawn is no longer in the list.
        redraw |= held != Members;
        if (!redraw) return false;
        _generation++;
        _members = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var state = renderers[i].Kept;
            if (!state.Keeps) continue;
            state.Generation = _generation;
            _members++;
        }
        _valid = true;
        Redraws++;
        return true;
    }

    private bool ViewUnchanged(Camera camera, Matrix4x4 projection, Rect pixelRect, Color windowBackground, LightingState lighting)
    {
        var n = 0;
        void Add(float value) => _view[n++] = value;
        void Add3(Vector3 v)
        {
            Add(v.X);
            Add(v.Y);
            Add(v.Z);
        }
        var view = camera.ViewMatrix;
        for (var row = 0; row < 4; row++)
            for (var column = 0; column < 4; column++)
            {
                Add(view[row, column]);
                Add(projection[row, column]);
            }
        Add(pixelRect.X);
        Add(pixelRect.Y);
        Add(pixelRect.Width);
        Add(pixelRect.Height);
        Add((float)camera.ClearFlags);
        var background = camera.BackgroundColor;
        Add(background.R);
        Add(background.G);
        Add(background.B);
        Add(windowBackground.R);
        Add(windowBackground.G);
        Add(windowBackground.B);
        Add(camera.CullingMask & 0xFFFF);
        Add((camera.CullingMask >>> 16) & 0xFFFF);
        Add3(lighting.Ambient);
        Add(lighting.DirectionalCount);
        for (var i = 0; i < lighting.DirectionalCount; i++)
        {
            Add3(lighting.DirectionalDirections[i]);
            Add3(lighting.DirectionalColors[i]);
        }
        Add(lighting.PointCount);
        for (var i = 0; i < lighting.PointCount; i++)
        {
            Add3(lighting.PointPositions[i]);
            Add3(lighting.PointColors[i]);
            Add(lighting.PointRanges[i]);
        }
        Array.Clear(_view, n, _view.Length - n);
        var same = _view.AsSpan().SequenceEqual(_lastView);
        _view.CopyTo(_lastView, 0);
        return same;
    }

    /// <summary>One renderer's state as last drawn, and whether it is in the kept picture.</summary>
    internal sealed class State
    {
        private Matrix4x4 _world;
        private Mesh? _mesh;
        private int _meshVersion;
        private Material? _material;
        private int _materialVersion;

        /// <summary>Frames in a row the renderer drew the same (0: it changed in this one).</summary>
        public int Frames { get; set; }

        /// <summary>Frames in a row its look changed while it stood still.</summary>
        public int LookChanges { get; set; }

        /// <summary>Whether the picture drawn in this frame is to hold it.</summary>
        public bool Keeps { get; set; }

        /// <summary>The kept picture the renderer is in (compared with the layer's own).</summary>
        public int Generation { get; set; }

        public bool SameShape(Matrix4x4 world, Mesh mesh) => ReferenceEquals(mesh, _mesh) && mesh.Version == _meshVersion && world == _world;

        public bool SameLook(Material material) => ReferenceEquals(material, _material) && MaterialVersion(material) == _materialVersion;

        public void Take(Matrix4x4 world, Mesh mesh, Material material)
        {
            (_world, _mesh, _meshVersion) = (world, mesh, mesh.Version);
            (_material, _materialVersion) = (material, MaterialVersion(material));
            Frames = LookChanges = Generation = 0;
        }

        public void TakeLook(Material material)
        {
            (_material, _materialVersion) = (material, MaterialVersion(material));
            Frames = 0;
            LookChanges++;
            Generation = 0;
        }

        public void Forget()
        {
            (_mesh, _material) = (null, null);
            Frames = LookChanges = Generation = 0;
        }

        private static int MaterialVersion(Material material)
        {
            var version = material.Version;
            if (material.MainTexture is { } main) version = unchecked(version * 397 + main.Version);
            foreach (var texture in material.Textures.Values)
                if (texture != null) version = unchecked(version * 397 + texture.Version);
            return version;
        }
    }
}
