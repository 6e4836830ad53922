using System.Collections;
using Client.Media.Loading;
using Runtime.Logging;
using Runtime.Rendering;
using Runtime.Routines;
using Runtime.Timing;

namespace Client.Media.Players;

/// <summary>
/// Frame timing and loop count of an ordered frame list, shown through an <see cref="IFrameRenderer"/> by a per-frame
/// routine on an <see cref="ICoroutineRunner"/>. At most one frame advances per main-loop frame (time beyond a frame's
/// duration is dropped); frames without a duration last 100 ms. It never owns the textures. Main loop only.
/// </summary>
public sealed class GeneralAnimatedFramesPlayer : IDisposable
{
    public const int DefaultDurationMs = 100;

    private IReadOnlyList<Texture>? frames;
    private int[]? frameDurations;
    private int loopCount;
    private int currentFrameIndex;
    private float frameTimer;
    private bool isPlaying;
    private int currentLoop;
    private AnimatedMediaHandle.MediaType mediaType = AnimatedMediaHandle.MediaType.StaticImage;
    private IFrameRenderer? frameRenderer;
    private ICoroutineRunner? runner;
    private Routine? routine;

    public bool IsPlaying => isPlaying;
    public int CurrentFrame => currentFrameIndex;
    public int TotalFrames => frames?.Count ?? 0;
    public int CurrentLoop => currentLoop;

    public void Initialize(IReadOnlyList<Texture>? frames, int[]? durations, int loopCount, IFrameRenderer? renderer, ICoroutineRunner? runner)
    {
        Store(frames, durations, loopCount, AnimatedMediaHandle.MediaType.StaticImage, renderer, runner);
    }

    public void Initialize(AnimatedMediaHandle? handle, IFrameRenderer? renderer, ICoroutineRunner? runner)
    {
        if (handle == null)
        {
            Log.Error("[GeneralAnimatedFramesPlayer] AnimatedMediaHandle is null");
            return;
        }
        Store(handle.AnimatedFrames, handle.FrameDurations, handle.LoopCount, handle.Type, renderer, runner);
    }

    private void Store(IReadOnlyList<Texture>? frames, int[]? durations, int loops, AnimatedMediaHandle.MediaType type, IFrameRenderer? renderer, ICoroutineRunner? routineRunner)
    {
        this.frames = frames;
        frameDurations = durations;
        loopCount = loops;
        mediaType = type;
        frameRenderer = renderer;
        runner = routineRunner;
        currentFrameIndex = 0;
        frameTimer = 0;
        if (frames is { Count: > 0 }) Show(0);
    }

    private bool CanPlay => frames is { Count: >= 2 } && !isPlaying && frameRenderer is { IsValid: true };

    /// <summary>Counts from frame 0 again; the frame on screen stays until the first advance shows frame 1.</summary>
    public void Play()
    {
        if (!CanPlay) return;
        currentFrameIndex = 0;
        frameTimer = 0;
        currentLoop = 0;
        StartRoutine();
    }

    /// <summary>Goes on from the current frame, timer and loop count.</summary>
    public void Resume()
    {
        if (!CanPlay) return;
        StartRoutine();
    }

    public void Stop()
    {
        isPlaying = false;
        if (routine != null && runner != null)
        {
            runner.StopCoroutineOnRunner(routine);
            routine = null;
        }
    }

    public void Pause() => Stop();

    public void SetFrame(int index)
    {
        if (frames == null || index < 0 || index >= frames.Count) return;
        currentFrameIndex = index;
        frameTimer = 0;
        Show(index);
    }

    public Texture? GetCurrentFrame() => frames != null && currentFrameIndex >= 0 && currentFrameIndex < frames.Count ? frames[currentFrameIndex] : null;

    public void Dispose()
    {
        Stop();
        frames = null;
        frameDurations = null;
        frameRenderer = null;
        runner = null;
    }

    private void StartRoutine()
    {
        isPlaying = true;
        if (runner != null) routine = runner.StartCoroutineOnRunner(Advance());
    }

    /// <summary>One step of playback for a frame of <paramref name="elapsedSeconds"/>; false once playing ends.</summary>
    internal bool Step(float elapsedSeconds)
    {
        if (!isPlaying) return false;
        if (frames is not { Count: >= 2 } || frameRenderer is not { IsValid: true })
        {
            isPlaying = false;
            return false;
        }
        frameTimer += elapsedSeconds * 1000f;
        var duration = frameDurations != null && currentFrameIndex < frameDurations.Length ? frameDurations[currentFrameIndex] : DefaultDurationMs;
        if (frameTimer < duration) return true;
        frameTimer = 0;
        currentFrameIndex = (currentFrameIndex + 1) % frames.Count;
        if (currentFrameIndex == 0)
        {
            currentLoop++;
            if (loopCount > 0 && currentLoop >= loopCount)
            {
                // The last frame stays on screen: the index wraps, the picture does not.
                isPlaying = false;
                currentFrameIndex = frames.Count - 1;
                return false;
            }
        }
        Show(currentFrameIndex);
        return true;
    }

    private IEnumerator Advance()
    {
        while (Step(Time.DeltaTime)) yield return null;
        routine = null;
    }

    private void Show(int index)
    {
        if (frames != null && index < frames.Count && frameRenderer is { IsValid: true }) frameRenderer.ApplyFrame(frames[index], mediaType);
    }
}
