using Runtime.Core;
using Runtime.Rendering;
using Runtime.Timing;

namespace Runtime.Animation;

/// <summary>
/// The video player of this runtime (raylib decodes no video): a frame sequence behind prepare → prepared → play.
/// <see cref="Prepare"/> loads the frames through <see cref="FrameSource"/> (once), raises <see cref="Prepared"/> in
/// a later frame, and <see cref="Play"/> then shows the frames at <see cref="FrameRate"/> in <see cref="TargetTexture"/>,
/// looping when <see cref="IsLooping"/>. Main loop only; the frames belong to the source's owner.
/// </summary>
public sealed class VideoFramePlayer : Component
{
    private IReadOnlyList<Texture>? _frames;
    private double _time;
    private int _shown = -1;
    private bool _preparing;

    public Func<IReadOnlyList<Texture>>? FrameSource { get; set; }
    public RenderTexture? TargetTexture { get; set; }
    public float FrameRate { get; set; } = 24f;
    public bool IsLooping { get; set; } = true;
    public bool IsPrepared => _frames != null;
    public bool IsPlaying { get; private set; }
    public int Frame => _shown;

    /// <summary>Raised once per <see cref="Prepare"/>, in the frame after the frames were loaded.</summary>
    public event Action<VideoFramePlayer>? Prepared;

    public void Prepare()
    {
        if (_preparing) return;
        _preparing = true;
        StartRoutine(PrepareRoutine());
    }

    private System.Collections.IEnumerator PrepareRoutine()
    {
        _frames ??= FrameSource?.Invoke() ?? [];
        yield return null;
        _preparing = false;
        Prepared?.Invoke(this);
    }

    public void Play()
    {
        if (!IsPrepared) return;
        IsPlaying = true;
    }

    public void Stop()
    {
        IsPlaying = false;
        _time = 0;
        _shown = -1;
    }

    protected override void Update()
    {
        if (!IsPlaying || _frames is not { Count: > 0 } frames) return;
        _time += Time.DeltaTime;
        var index = (int)(_time * FrameRate);
        if (index >= frames.Count)
        {
            if (!IsLooping)
            {
                IsPlaying = false;
                return;
            }
            index %= frames.Count;
        }
        if (index == _shown) return;
        _shown = index;
        if (TargetTexture != null) Blitter.Blit(frames[index], TargetTexture);
    }
}
