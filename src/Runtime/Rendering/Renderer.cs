using System.Numerics;
using Runtime.Logging;
using Runtime.Platform;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Runtime.Rendering;

/// <summary>
/// Draws one frame in the Draw phase, in this order: every enabled camera by ascending depth into its
/// viewport (opaque meshes, then transparent ones back to front), the 2D layer handlers
/// (<see cref="Draw2DLayer"/>), the canvases, the debug labels; then requested screenshots are taken and the
/// frame is shown, and <see cref="RenderVisibility"/> decides what was seen. With <see cref="AppWindow.Antialiasing"/>
/// and any mesh to draw, everything from the window's cameras on goes to a frame buffer copied into the window before
/// the screenshots, and the first window camera that clears its colour draws the opaque meshes that stand still from
/// a kept picture (<see cref="KeptLayer"/>): drawn again only when one of them changes, 4× multisampled for the meshes
/// whose <see cref="Material.Multisampled"/> is set, and copied with its depth under the meshes that move. Headless,
/// nothing is drawn (and everything stays visible) but the debug-label queue is still emptied.
/// </summary>
public static class Renderer
{
    private static readonly LightingState Lighting = new();
    private static readonly List<Camera> CameraOrder = [];
    private static readonly List<(MeshRenderer Renderer, float Distance)> Transparent = [];
    private static readonly List<Action> Layer2D = [];
    private static readonly List<Action> Documents2D = [];
    private static readonly List<Action> Overlay2D = [];
    private static readonly List<(Mesh Mesh, Material Material, Matrix4x4[] Matrices, int Count, int Layer)> Instanced = [];
    private static readonly MultisampleTarget Multisample = new(samples: 0);
    private static readonly MultisampleTarget KeptSamples = new();
    private static readonly MultisampleTarget KeptPicture = new(samples: 0);
    private static readonly KeptLayer Kept = new();
    private static readonly Func<Material, bool> CanKeep = CanKeepMaterial;
    private static (int Width, int Height) _keptSize;

    /// <summary>Drawn by <see cref="Draw2DLayer"/>'s callers: screen-space 2D over the 3D picture, under the canvases.</summary>
    public static IDisposable Draw2DLayer(Action draw)
    {
        Layer2D.Add(draw);
        return new Registration(draw, Layer2D);
    }

    /// <summary>
    /// Draws <paramref name="count"/> copies of a mesh with one material in this frame's camera passes (call it every
    /// frame, from Update or LateUpdate). The matrices are read when the frame is drawn; the copies draw after the
    /// opaque mesh renderers, unsorted, as one instanced draw call per camera (see
    /// <see cref="GraphicsDevice.DrawMeshInstanced"/>). The queue empties after each frame.
    /// </summary>
    public static void DrawMeshInstanced(Mesh mesh, Material material, Matrix4x4[] matrices, int count, int layer = 0)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(matrices);
        // Headless nothing draws the queue, so nothing is queued.
        if (count <= 0 || !AppWindow.IsOpen) return;
        Instanced.Add((mesh, material, matrices, Math.Min(count, matrices.Length), layer));
    }

    /// <summary>Instanced draws queued for the coming frame.</summary>
    public static int QueuedInstancedDraws => Instanced.Count;

    /// <summary>The UI documents' layer: screen-space 2D over the canvases, under those that draw above documents.</summary>
    public static IDisposable DocumentLayer(Action draw)
    {
        Documents2D.Add(draw);
        return new Registration(draw, Documents2D);
    }

    /// <summary>Screen-space 2D drawn over everything else (the software cursor), under the debug labels.</summary>
    public static IDisposable Overlay2DLayer(Action draw)
    {
        Overlay2D.Add(draw);
        return new Registration(draw, Overlay2D);
    }

    /// <summary>Canvas drawing; the canvas layer installs itself here.</summary>
    internal static Action? DrawCanvases { get; set; }

    /// <summary>The canvases that draw above the UI documents; installed like <see cref="DrawCanvases"/>.</summary>
    internal static Action? DrawCanvasesAboveDocuments { get; set; }

    /// <summary>Off-screen drawing of world-space canvases, before the cameras show them; installed like <see cref="DrawCanvases"/>.</summary>
    internal static Action? DrawWorldCanvases { get; set; }

    /// <summary>Mesh draw calls of the last frame; an instanced batch is one.</summary>
    public static int LastFrameDrawCalls { get; private set; }

    /// <summary>Of <see cref="LastFrameDrawCalls"/>, the instanced batches.</summary>
    public static int LastFrameInstancedDrawCalls { get; private set; }

    /// <summary>Times the kept picture of still meshes was drawn again (statistics).</summary>
    public static int KeptPictureRedraws => Kept.Redraws;

    /// <summary>Meshes the last frame drew from the kept picture.</summary>
    public static int LastFrameKeptMeshes { get; private set; }

    /// <summary>The window's colour behind every camera.</summary>
    public static Color WindowBackground { get; set; } = Color.Black;

    /// <summary>Whether the open window draws this frame; null: every frame. A run that only wants pictures of some frames
    /// skips the others (they run as a headless frame does).</summary>
    public static Func<bool>? DrawThisFrame { get; set; }

    /// <summary>Whether the drawn frame waits for its slot at the window's frame rate; null: every frame. False shows it
    /// as soon as it is drawn (frames that only carry a transition forward need not wait). Main thread.</summary>
    public static Func<bool>? PaceThisFrame { get; set; }

    /// <summary>Draws and presents one frame. Called by the platform's Draw phase handler.</summary>
    public static void DrawFrame()
    {
        if (!AppWindow.IsOpen || DrawThisFrame?.Invoke() == false)
        {
            DebugLabels.Discard();
            Instanced.Clear();
            return;
        }
        RL.BeginDrawing();
        try
        {
            RL.ClearBackground(WindowBackground.ToRaylib());
            GraphicsDevice.BeginFrame();
            LastFrameKeptMeshes = 0;
            if (DrawWorldCanvases != null) Guard(DrawWorldCanvases, "world canvases");
            DrawCameraPasses(multisampleWindow: AppWindow.Antialiasing);
            foreach (var draw in Layer2D.ToArray()) Guard(draw, "2D layer");
            if (DrawCanvases != null) Guard(DrawCanvases, "canvas");
            foreach (var draw in Documents2D.ToArray()) Guard(draw, "documents");
            if (DrawCanvasesAboveDocuments != null) Guard(DrawCanvasesAboveDocuments, "canvas above documents");
            foreach (var draw in Overlay2D.ToArray()) Guard(draw, "2D overlay");
            Guard(DebugLabels.DrawAll, "debug labels");
            GraphicsDevice.EndPass();
            Multisample.Resolve();
            Screenshot.TakeRequested();
        }
        finally
        {
            Instanced.Clear();
            GraphicsDevice.EndPass();
            Multisample.Resolve();
            LastFrameDrawCalls = GraphicsDevice.DrawCallsThisFrame;
            LastFrameInstancedDrawCalls = GraphicsDevice.InstancedDrawCallsThisFrame;
            if (PaceThisFrame?.Invoke() != false) AppWindow.WaitForFrame();
            RL.EndDrawing();
        }
        RenderVisibility.Update();
    }

    /// <summary>Draws every camera into its viewport (usable inside a render texture too).</summary>
    public static void DrawCameras() => DrawCameraPasses(multisampleWindow: false);

    private static void DrawCameraPasses(bool multisampleWindow)
    {
        CameraOrder.Clear();
        CameraOrder.AddRange(Camera.AllCameras);
        // List.Sort is not stable; the enable order breaks depth ties.
        var order = CameraOrder.Select((c, i) => (c, i)).OrderBy(x => x.c.Depth).ThenBy(x => x.i).Select(x => x.c).ToArray();
        Light.Collect(Lighting);
        // Cameras that draw into textures go first, so the window's cameras and canvases can show the results.
        foreach (var camera in order) if (camera.TargetTexture != null) DrawGuarded(camera);
        // Only a frame with meshes goes through the frame buffer: the window's cameras and every 2D layer after them,
        // copied into the window once at the end (copying right after the 3D passes would make the CPU wait for the
        // rasteriser in the middle of every frame). The first window camera that clears starts from the kept picture.
        var framed = multisampleWindow && AnyMeshes() && Multisample.Begin(AppWindow.RenderWidth, AppWindow.RenderHeight, WindowBackground);
        var first = true;
        foreach (var camera in order)
        {
            if (camera.TargetTexture != null || !camera.IsAlive || !camera.IsActiveAndEnabled) continue;
            DrawGuarded(camera, keep: framed && first && camera.ClearFlags == CameraClearFlags.SolidColor);
            first = false;
        }
    }

    /// <summary>Frees the multisampled target; call before the window closes.</summary>
    internal static void Shutdown()
    {
        Multisample.Dispose();
        KeptSamples.Dispose();
        KeptPicture.Dispose();
        Kept.Invalidate();
        _keptSize = default;
        GlFramebuffers.Forget();
    }

    private static bool AnyMeshes()
    {
        if (Instanced.Count > 0) return true;
        var renderers = MeshRenderer.AllRenderers;
        for (var i = 0; i < renderers.Count; i++)
            if (renderers[i] is { Visible: true, Mesh: not null, Material: not null }) return true;
        return false;
    }

    private static void DrawGuarded(Camera camera, bool keep = false)
    {
        if (!camera.IsAlive || !camera.IsActiveAndEnabled) return;
        var target = camera.TargetTexture;
        try
        {
            target?.Begin();
            DrawCamera(camera, keep && DrawKept(camera));
        }
        catch (Exception e)
        {
            Kept.Invalidate();
            // A failure while the kept picture was drawn leaves its buffer bound.
            if (keep) Multisample.BindAgain();
            Log.Exception($"[Renderer] Drawing through camera '{camera.Name}' failed:", e);
        }
        finally
        {
            GraphicsDevice.EndPass();
            target?.End();
        }
    }

    /// <summary>
    /// Brings the kept picture of <paramref name="camera"/>'s still meshes up to date (drawing it again when it changed)
    /// and copies it with its depth into the frame buffer, in place of the camera's clear; false when there is none,
    /// and the camera draws everything itself.
    /// </summary>
    private static bool DrawKept(Camera camera)
    {
        var rect = camera.PixelRect;
        if (rect.Width < 1f || rect.Height < 1f) return false;
        var (width, height) = (AppWindow.RenderWidth, AppWindow.RenderHeight);
        // Buffers made anew hold nothing yet.
        if ((width, height) != _keptSize) Kept.Invalidate();
        _keptSize = (width, height);
        if (!KeptPicture.Prepare(width, height))
        {
            Kept.Invalidate();
            return false;
        }
        var renderers = MeshRenderer.AllRenderers;
        if (Kept.Update(camera, camera.ProjectionMatrix, rect, WindowBackground, Lighting, renderers, CanKeep))
        {
            // Drawn multisampled when the driver allows, else plainly; the picture is resolved into a plain buffer.
            var picture = KeptSamples.Begin(width, height, WindowBackground) ? KeptSamples : KeptPicture;
            if (picture == KeptPicture && !KeptPicture.Begin(width, height, WindowBackground))
            {
                Kept.Invalidate();
                MultisampleTarget.Rebind();
                return false;
            }
            GraphicsDevice.BeginPass(rect, camera.ViewMatrix, camera.ProjectionMatrix, camera.Transform.Position, camera.ClearFlags, camera.BackgroundColor, Lighting);
            foreach (var r in renderers)
            {
                if (!Kept.Holds(r)) continue;
                MultisampleTarget.SmoothEdges(r.Material!.Multisampled);
                GraphicsDevice.DrawMesh(r.Mesh!, r.Material, r.Transform.LocalToWorld);
            }
            GraphicsDevice.EndPass();
            if (picture == KeptSamples && KeptSamples.CopyInto(KeptPicture, depth: false))
            {
                // The resolved depth would be one sample's, off the pixel centre where the live meshes test theirs:
                // on a surface seen at a grazing angle that hides what lies on it. The plain depth is drawn instead.
                GraphicsDevice.BeginPass(rect, camera.ViewMatrix, camera.ProjectionMatrix, camera.Transform.Position, CameraClearFlags.Depth, camera.BackgroundColor, Lighting);
                Rlgl.ColorMask(false, false, false, false);
                foreach (var r in renderers)
                    if (Kept.Holds(r)) GraphicsDevice.DrawMesh(r.Mesh!, r.Material!, r.Transform.LocalToWorld);
                GraphicsDevice.EndPass();
                Rlgl.ColorMask(true, true, true, true);
            }
        }
        if (KeptPicture.CopyInto(Multisample))
        {
            LastFrameKeptMeshes = Kept.Members;
            return true;
        }
        Kept.Invalidate();
        MultisampleTarget.Rebind();
        return false;
    }

    /// <summary>
    /// Opaque and not faded (a faded mesh blends with what lies behind, which must be drawn before it), without
    /// textures drawn into every frame, with a program that does not read the game time.
    /// </summary>
    private static bool CanKeepMaterial(Material material)
    {
        if (material.Transparent || material.Color.A < 1f || material.MainTexture is { IsRenderTarget: true }) return false;
        foreach (var texture in material.Textures.Values)
            if (texture is { IsRenderTarget: true }) return false;
        return !material.Shader.GetVariant(material.KeywordKey).IsAnimated;
    }

    private static void DrawCamera(Camera camera, bool kept = false)
    {
        var rect = camera.PixelRect;
        if (rect.Width < 1f || rect.Height < 1f) return;
        var position = camera.Transform.Position;
        GraphicsDevice.BeginPass(rect, camera.ViewMatrix, camera.ProjectionMatrix, position, kept ? CameraClearFlags.Nothing : camera.ClearFlags, camera.BackgroundColor, Lighting);
        Transparent.Clear();
        var forward = camera.Transform.Forward;
        foreach (var r in MeshRenderer.AllRenderers)
        {
            if (!r.Visible || r.Mesh == null || r.Material == null || (camera.CullingMask & (1 << r.Layer)) == 0) continue;
            if (kept && Kept.Holds(r)) continue;
            var world = r.Transform.LocalToWorld;
            if (r.Material.Transparent)
            {
                Transparent.Add((r, Vector3.Dot(world.Translation - position, forward)));
                continue;
            }
            MultisampleTarget.SmoothEdges(r.Material.Multisampled);
            GraphicsDevice.DrawMesh(r.Mesh, r.Material, world);
        }
        foreach (var (mesh, material, matrices, count, layer) in Instanced)
        {
            if ((camera.CullingMask & (1 << layer)) == 0) continue;
            MultisampleTarget.SmoothEdges(material.Multisampled);
            GraphicsDevice.DrawMeshInstanced(mesh, material, matrices.AsSpan(0, count));
        }
        if (Transparent.Count > 0)
        {
            Transparent.Sort((a, b) => b.Distance.CompareTo(a.Distance));
            foreach (var (r, _) in Transparent)
            {
                MultisampleTarget.SmoothEdges(r.Material!.Multisampled);
                GraphicsDevice.DrawMesh(r.Mesh!, r.Material, r.Transform.LocalToWorld);
            }
        }
        // The 2D layers after the cameras take their edges from a coverage shader and stay as they were.
        MultisampleTarget.SmoothEdges(true);
    }

    private static void Guard(Action draw, string what)
    {
        try
        {
            draw();
        }
        catch (Exception e)
        {
            Log.Exception($"[Renderer] Drawing the {what} failed:", e);
        }
    }

    private sealed class Registration(Action draw, List<Action> list) : IDisposable
    {
        public void Dispose() => list.Remove(draw);
    }
}
