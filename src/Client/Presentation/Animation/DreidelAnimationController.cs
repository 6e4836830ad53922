using Runtime.Animation;
using Runtime.Core;

namespace Client.Presentation.Animation;

/// <summary>
/// The shop's short reroll clip. raylib decodes no video, so the clip is a frame sequence; its parent is
/// shown while it plays and hidden again when it ends.
/// </summary>
internal sealed class DreidelAnimationController : Component
{
    public const int TextureSize = 512;
    private FrameSequencePlayer? _player;

    protected override void Awake()
    {
        _player = GetComponent<FrameSequencePlayer>();
        if (_player != null) _player.Finished += OnClipEnded;
    }

    protected override void Start() => SceneObject.Parent?.SetActive(false);

    protected override void OnDestroy()
    {
        if (_player != null) _player.Finished -= OnClipEnded;
    }

    public void PlayAnimation()
    {
        SceneObject.Parent?.SetActive(true);
        _player?.Stop();
        _player?.Play();
    }

    private void OnClipEnded() => SceneObject.Parent?.SetActive(false);
}
