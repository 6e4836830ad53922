using Runtime.Canvas;
using Runtime.Core;
using Runtime.Rendering;

namespace Runtime.Animation;

/// <summary>
/// Plays a list of textures at <see cref="FrameRate"/> frames per second, once or looping — the stand-in for short
/// video clips (raylib decodes no video). The current frame is shown on <see cref="TargetImage"/> and/or set as
/// the main texture of <see cref="TargetMaterial"/>. Time is the frame clock's (scaled unless
/// <see cref="UnscaledTime"/>); a disabled player does not advance.
/// </summary>
public sealed class FrameSequencePlayer : Component
{
    private IReadOnlyList<Texture> _frames = [];
    private double _time;
    private int _shownFrame = -1;

    public IReadOnlyList<Texture> Frames
    {
        get => _frames;
        set
        {
            _frames = value ?? [];
            _time = 0;
            _shownFrame = -1;
            Show();
        }
    }

    public float FrameRate { get; set; } = 24f;
    public bool Loop { get; set; }
    public bool PlayOnEnable { get; set; }
    public bool UnscaledTime { get; set; }
    public UIImage? TargetImage { get; set; }
    public Material? TargetMaterial { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Index of the frame shown, or -1 with no frames.</summary>
    public int CurrentFrame => _frames.Count == 0 ? -1 : FrameAt(_time);

    public Texture? CurrentTexture => _frames.Count == 0 ? null : _frames[CurrentFrame];

    /// <summary>Seconds of one pass through the frames.</summary>
    public float ClipLength => FrameRate > 0 ? _frames.Count / FrameRate : 0f;

    /// <summary>Raised when a clip that does not loop has shown its last frame for its full time.</summary>
    public event Action? Finished;

    /// <summary>Raised whenever another frame is shown.</summary>
    public event Action<int>? FrameChanged;

    public void Play()
    {
        if (_frames.Count == 0 || FrameRate <= 0)
        {
            Logging.Log.Warning($"[FrameSequencePlayer] '{Name}' has no frames or no frame rate to play");
            return;
        }
        if (!Loop && _time >= ClipLength) _time = 0;
        IsPlaying = true;
        Show();
    }

    /// <summary>Pauses on the current frame.</summary>
    public void Pause() => IsPlaying = false;

    /// <summary>Stops and goes back to the first frame.</summary>
    public void Stop()
    {
        IsPlaying = false;
        _time = 0;
        Show();
    }

    /// <summary>Advances by <paramref name="seconds"/> (the update does this each frame while playing).</summary>
    public void Advance(double seconds)
    {
        if (!IsPlaying || _frames.Count == 0 || FrameRate <= 0) return;
        _time += Math.Max(0, seconds);
        double length = ClipLength;
        bool finished = false;
        if (_time >= length)
        {
            if (Loop) _time %= length;
            else
            {
                _time = length;
                IsPlaying = false;
                finished = true;
            }
        }
        Show();
        if (finished) Finished?.Invoke();
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void Update() => Advance(UnscaledTime ? Timing.Time.UnscaledDeltaTime : Timing.Time.DeltaTime);

    private int FrameAt(double time) => Math.Clamp((int)Math.Floor(time * FrameRate), 0, _frames.Count - 1);

    private void Show()
    {
        if (_frames.Count == 0) return;
        int frame = FrameAt(_time);
        if (frame == _shownFrame) return;
        _shownFrame = frame;
        if (TargetImage != null) TargetImage.Texture = _frames[frame];
        if (TargetMaterial != null) TargetMaterial.MainTexture = _frames[frame];
        FrameChanged?.Invoke(frame);
    }
}
