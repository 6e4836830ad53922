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

    /// <summary>Raised as the clip starts to play (its sound plugs in here).</summary>
    public event Action? Played;

    protected override void Awake()
    {
        _player = GetComponent<FrameSequencePlayer>();
        if (_player is { } player) Subscribe<Action>(OnClipEnded, h => player.Finished += h, h => player.Finished -= h);
    }

    protected override void Start() => SceneObject.Parent?.SetActive(false);

    public void PlayAnimation()
    {
        SceneObject.Parent?.SetActive(true);
        _player?.Stop();
        _player?.Play();
        Played?.Invoke();
    }

    private void OnClipEnded() => SceneObject.Parent?.SetActive(false);
}
