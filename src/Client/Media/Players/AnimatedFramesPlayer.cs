/*
 * Each Initialize disposes the previous general player, prepares a renderer and hands both the
 * frames and this component, as coroutine runner, to a new general player. That player shows frame
 * 0 at once and later calls back into StartCoroutineOnRunner when it is told to play. Targets and
 * property names are read during Initialize, so set them before calling it. Until then the
 * playback calls do nothing and the state properties give false or 0.
 */
using System.Collections;
using Client.Media.Loading;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Rendering;
using Runtime.Routines;

namespace Client.Media.Players;

/// <summary>
/// The scene component in front of a <see cref="GeneralAnimatedFramesPlayer"/>: it picks the renderer from its
/// targets (image element, raw-image element, material, then the 3D renderer's own material), owns the general player
/// and runs its routine. Settings groups: "Target Components" (targetRenderer, targetUI, targetUIImage), "Animation
/// Settings" (playOnStart, loop, speedMultiplier), "Material Settings" (the three property names). The frames belong
/// to their media handle, never to the player.
/// </summary>
public sealed class AnimatedFramesPlayer : Component, ICoroutineRunner
{
    public MeshRenderer? targetRenderer { get; set; }
    public UIRawImage? targetUI { get; set; }
    public UIImage? targetUIImage { get; set; }
    public bool playOnStart { get; set; } = true;
    public bool loop { get; set; } = true;
    public float speedMultiplier { get; private set; } = 1f;
    /// <summary>
    /// Copied into a MaterialFrameRenderer when one is made; a later change does not reach a
    /// renderer that already exists.
    /// </summary>
    public string texturePropertyName { get; set; } = "_Single_Texture";
    public string tilingPropertyName { get; set; } = "_Single_Texture_Tiling";
    public string offsetPropertyName { get; set; } = "_Single_Texture_Offset";

    private GeneralAnimatedFramesPlayer? generalPlayer;
    private MaterialFrameRenderer? materialRenderer;
    private UIImageFrameRenderer? uiImageRenderer;
    private RawImageFrameRenderer? rawImageRenderer;
    /// <summary>
    /// The copy GetMaterial put on targetRenderer, kept to recognise by reference whether the
    /// renderer still uses it.
    /// </summary>
    private Material? _ownMaterial;

    public bool IsPlaying => generalPlayer?.IsPlaying ?? false;
    public int CurrentFrame => generalPlayer?.CurrentFrame ?? 0;
    public int TotalFrames => generalPlayer?.TotalFrames ?? 0;

    public void Initialize(IReadOnlyList<Texture>? frames, int[]? durations, int loopCount)
    {
        SetUpRenderers();
        generalPlayer = new GeneralAnimatedFramesPlayer();
        generalPlayer.Initialize(frames, durations, loopCount, ChooseRenderer(), this);
    }

    public void Initialize(IReadOnlyList<Texture>? frames, int[]? durations, int loopCount, Material material)
    {
        // Still needed with an explicit material: it stops and disposes the player of the previous
        // Initialize.
        SetUpRenderers();
        materialRenderer = new MaterialFrameRenderer(material, texturePropertyName, offsetPropertyName);
        generalPlayer = new GeneralAnimatedFramesPlayer();
        generalPlayer.Initialize(frames, durations, loopCount, materialRenderer, this);
    }

    public void Initialize(AnimatedMediaHandle? handle)
    {
        // Checked before SetUpRenderers, so a null handle leaves the current playback running
        // untouched.
        if (handle == null)
        {
            Log.Error("[AnimatedFramesPlayer] AnimatedMediaHandle is null");
            return;
        }
        SetUpRenderers();
        generalPlayer = new GeneralAnimatedFramesPlayer();
        generalPlayer.Initialize(handle, ChooseRenderer(), this);
    }

    public void Initialize(AnimatedMediaHandle? handle, Material material)
    {
        if (handle == null)
        {
            Log.Error("[AnimatedFramesPlayer] AnimatedMediaHandle is null");
            return;
        }
        SetUpRenderers();
        materialRenderer = new MaterialFrameRenderer(material, texturePropertyName, offsetPropertyName);
        generalPlayer = new GeneralAnimatedFramesPlayer();
        generalPlayer.Initialize(handle, materialRenderer, this);
    }

    public void Play() => generalPlayer?.Play();
    public void Stop() => generalPlayer?.Stop();
    public void Pause() => generalPlayer?.Pause();
    public void Resume() => generalPlayer?.Resume();
    public void SetFrame(int index) => generalPlayer?.SetFrame(index);

    /// <summary>
    /// Frame index over frame count, so it never reaches 1: with 4 frames it gives 0, 0.25, 0.5 and
    /// 0.75, and stays at 0.75 after the last loop ends.
    /// </summary>
    public float GetProgress() => generalPlayer is { TotalFrames: > 0 } p ? (float)p.CurrentFrame / p.TotalFrames : 0f;

    public int GetCurrentLoop() => 0;

    public void SetSpeed(float speed) => speedMultiplier = Math.Max(speed, 0.1f);

    /// <summary>The target renderer's own material (copied from the shared one on first use), or null.</summary>
    public Material? GetMaterial()
    {
        if (targetRenderer?.Material == null) return null;
        // Writing frames to a copy leaves other users of the shared material unchanged. If the
        // renderer has since been given another material, the references differ and that one is
        // copied in turn.
        if (!ReferenceEquals(_ownMaterial, targetRenderer.Material)) targetRenderer.Material = _ownMaterial = new Material(targetRenderer.Material);
        return _ownMaterial;
    }

    /// <summary>Switches to a material: the player is made again without frames (the frames that were playing are
    /// the caller's to hand in again).</summary>
    public void SetMaterial(Material material)
    {
        materialRenderer = new MaterialFrameRenderer(material, texturePropertyName, offsetPropertyName);
        // The renderer is stored before this return, so a material set ahead of Initialize is
        // still found by ChooseRenderer when no image element is set.
        if (generalPlayer == null) return;
        generalPlayer.Dispose();
        generalPlayer = new GeneralAnimatedFramesPlayer();
        // Without frames TotalFrames is 0 and Play does nothing until the next Initialize.
        generalPlayer.Initialize(null, materialRenderer, this);
    }

    public Routine? StartCoroutineOnRunner(IEnumerator routine) => IsAlive ? StartRoutine(routine) : null;

    public void StopCoroutineOnRunner(Routine? routine) => StopRoutine(routine);

    protected override void Start()
    {
        // Plays only if Initialize ran before Start; frames handed in later wait for an explicit
        // Play.
        if (playOnStart && generalPlayer != null) generalPlayer.Play();
    }

    protected override void OnDestroy()
    {
        generalPlayer?.Dispose();
        uiImageRenderer?.Dispose();
    }

    private void SetUpRenderers()
    {
        // Disposed first, because its routine would otherwise go on writing old frames to the same
        // target.
        generalPlayer?.Dispose();
        generalPlayer = null;
        uiImageRenderer?.Dispose();
        // With both elements set, only targetUIImage gets a renderer.
        if (targetUIImage != null) uiImageRenderer = new UIImageFrameRenderer(targetUIImage);
        else if (targetUI != null) rawImageRenderer = new RawImageFrameRenderer(targetUI);
    }

    private IFrameRenderer? ChooseRenderer()
    {
        if (uiImageRenderer != null) return uiImageRenderer;
        if (rawImageRenderer != null) return rawImageRenderer;
        if (materialRenderer != null) return materialRenderer;
        // GetMaterial gives null for a renderer without a material; the frame renderer is then
        // invalid, so nothing is shown and Play does not start.
        if (targetRenderer != null) return materialRenderer = new MaterialFrameRenderer(GetMaterial(), texturePropertyName, offsetPropertyName);
        Log.Error("[AnimatedFramesPlayer] No valid renderer found");
        // The general player accepts null: it keeps the frames but refuses to play.
        return null;
    }
}
