using Runtime.Core;
using Runtime.Animation;
using Runtime.Rendering;

namespace Client.Media.Video;

/// <summary>
/// Clears the video player's target texture when enabled (black, transparent with <see cref="_isTransparentFill"/>),
/// prepares the video and plays it as soon as it is prepared; releases the texture's GPU memory when disabled.
/// </summary>
public sealed class VideoPreparer : Component
{
    public bool _isTransparentFill { get; set; }

    private VideoFramePlayer? _player;
    private RenderTexture? _texture;

    protected override void Awake()
    {
        _player = GetComponent<VideoFramePlayer>();
        if (_player == null) return;
        Own(Subscribe<Action<VideoFramePlayer>>(PlayVideo, h => _player.Prepared += h, h => _player.Prepared -= h));
        _texture = _player.TargetTexture;
    }

    protected override void OnEnable()
    {
        if (_texture != null)
        {
            _texture.Begin();
            _texture.Clear(new Color(0f, 0f, 0f, _isTransparentFill ? 0f : 1f));
            _texture.End();
        }
        _player?.Prepare();
    }

    protected override void OnDisable() => _texture?.Release();

    protected override void OnDestroy()
    {
        if (_player is { IsAlive: true }) _player.Stop();
        _texture?.Release();
        _texture = null;
    }

    public void PlayVideo(VideoFramePlayer player) => player.Play();
}
