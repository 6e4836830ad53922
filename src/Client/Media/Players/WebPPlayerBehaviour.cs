using System.Collections;
using Client.Media.Decoding;
using Client.Media.Scaling;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Networking;
using Runtime.Rendering;
using Runtime.Timing;

namespace Client.Media.Players;

/// <summary>
/// Plays one animated WebP endlessly on a 3D renderer's own material and/or a raw-image element, loaded from its
/// <see cref="filePath"/> url at start (or from a file or bytes), optionally scaled down with the Lanczos-3 scaler
/// ("Scaling (Lanczos3)": enableScaling, useScaleFactor, scaleFactor 0.05–1, targetWidth, targetHeight). It owns its
/// frames. A new load replaces the frames only once its textures are ready and scaled; the old ones are destroyed
/// after the new ones are in place, and the advance waits while a load scales, so no destroyed frame is ever shown.
/// The file's loop count is kept but playback never stops. Bypasses the caches and media handles.
/// </summary>
public sealed class WebPPlayerBehaviour : Component
{
    public string? filePath { get; set; }
    public MeshRenderer? targetRenderer { get; set; }
    public UIRawImage? targetUI { get; set; }
    public int buildBatch { get; set; } = 2;
    public bool enableScaling { get; set; } = true;
    public bool useScaleFactor { get; set; } = true;
    public float scaleFactor { get; set; } = 0.5f;
    public int targetWidth { get; set; } = 256;
    public int targetHeight { get; set; } = 256;
    public string m_Texture_Name { get; set; } = "_Single_Texture";
    public string m_Tiling_Name { get; set; } = "_Single_Texture_Tiling";
    public string m_Offset_Name { get; set; } = "_Single_Texture_Offset";

    private Texture[] frames = [];
    private int[] durations = [];
    private int loopCount;
    private int idx;
    private float tms;
    private bool _scaling;
    private Material? _ownMaterial;
    private Texture[]? _incoming;
    private int[] _incomingDurations = [];
    private int _incomingLoop;

    public IReadOnlyList<Texture> Frames => frames;
    public int LoopCount => loopCount;
    public int FrameIndex => idx;

    protected override void Start()
    {
        if (!string.IsNullOrEmpty(filePath)) StartRoutine(LoadFromURL(filePath));
    }

    protected override void Update() => Advance(Time.DeltaTime);

    protected override void OnDestroy()
    {
        foreach (var frame in frames) frame?.Dispose();
        frames = [];
    }

    public IEnumerator LoadFromURL(string url)
    {
        var request = WebRequests.GetAsync(url, DestroyCancellationToken);
        yield return request;
        var response = request.Result;
        if (!response.Succeeded)
        {
            Log.Error("Failed to download WebP from URL: " + response.Error);
            yield break;
        }
        yield return LoadFromBytes(response.Body!);
    }

    public IEnumerator LoadFromBytes(byte[] webpBytes) => Load(AnimatedWebP.CreateTexturesCoroutine(webpBytes, buildBatch, Receive, linear: false, makeNoLongerReadable: true));

    public IEnumerator LoadFromFile(string path) => Load(AnimatedWebP.CreateTexturesFromFileCoroutine(path, buildBatch, Receive, linear: true, makeNoLongerReadable: true));

    public Task LoadFromBytesAsync(byte[] webpBytes) => FrameSteps.RunAsync(LoadFromBytes(webpBytes), DestroyCancellationToken);

    public async Task LoadFromFileAsync(string path)
    {
        var bytes = await File.ReadAllBytesAsync(path, DestroyCancellationToken);
        await FrameSteps.RunAsync(Load(AnimatedWebP.CreateTexturesCoroutine(bytes, buildBatch, Receive, linear: true, makeNoLongerReadable: true)), DestroyCancellationToken);
    }

    private void Receive(Texture[] textures, int[] frameDurations, int loops)
    {
        _incoming = textures;
        _incomingDurations = frameDurations;
        _incomingLoop = loops;
    }

    private IEnumerator Load(IEnumerator build)
    {
        _incoming = null;
        yield return build;
        if (_incoming is not { Length: > 0 } incoming) yield break;
        if (enableScaling)
        {
            _scaling = true;
            try
            {
                var scale = ScaleTexturesLanczos3Async(incoming);
                while (!scale.IsCompleted) yield return null;
                incoming = scale.GetAwaiter().GetResult();
            }
            finally
            {
                _scaling = false;
            }
        }
        Replace(incoming, _incomingDurations, _incomingLoop);
        Apply(0);
    }

    /// <summary>Scales the current frames (the scaler destroys each frame it replaced).</summary>
    public async Task ScaleFramesLanczos3Async()
    {
        _scaling = true;
        try
        {
            frames = await ScaleTexturesLanczos3Async(frames);
        }
        finally
        {
            _scaling = false;
        }
    }

    public IEnumerator ScaleFramesLanczos3Coroutine()
    {
        var task = ScaleFramesLanczos3Async();
        while (!task.IsCompleted) yield return null;
    }

    private async Task<Texture[]> ScaleTexturesLanczos3Async(Texture[] source)
    {
        var scaled = useScaleFactor
            ? await HighQualityScalerLanczos3.ScaleTexturesAsync(source, scaleFactor, buildBatch, true)
            : await HighQualityScalerLanczos3.ScaleTexturesAsync(source, targetWidth, targetHeight, buildBatch, true);
        return scaled?.OfType<Texture>().ToArray() ?? source;
    }

    private void Replace(Texture[] next, int[] nextDurations, int loops)
    {
        var old = frames;
        frames = next;
        durations = nextDurations;
        loopCount = loops;
        idx = Math.Clamp(idx, 0, Math.Max(0, frames.Length - 1));
        tms = 0;
        foreach (var frame in old)
            if (Array.IndexOf(next, frame) < 0) frame.Dispose();
    }

    /// <summary>One frame of playback: at most one frame advances; durations of 0 or less last 100 ms.</summary>
    internal void Advance(float elapsedSeconds)
    {
        if (frames.Length < 2 || _scaling) return;
        tms += elapsedSeconds * 1000f;
        var duration = idx < durations.Length && durations[idx] > 0 ? durations[idx] : 100;
        if (tms < duration) return;
        tms = 0;
        idx = (idx + 1) % frames.Length;
        Apply(idx);
    }

    public void Apply(int i)
    {
        if (i < 0 || i >= frames.Length) return;
        if (targetRenderer?.Material != null)
        {
            if (!ReferenceEquals(_ownMaterial, targetRenderer.Material)) targetRenderer.Material = _ownMaterial = new Material(targetRenderer.Material);
            _ownMaterial.SetTexture(m_Texture_Name, frames[i]);
        }
        if (targetUI != null) targetUI.Texture = frames[i];
    }
}
