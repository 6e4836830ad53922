using Client.Session.Game;
using Runtime.Animation;
using Runtime.Core;
using Client.TableView;

namespace Client.GamePanels.Shake;

/// <summary>
/// Lets a clip shake its view's camera: the clip's events "CameraShakeActivateName" (string argument) and
/// "CameraShakeActivateNumber" (int argument) call the view's <see cref="CameraShake"/>.
/// </summary>
public sealed class CameraShakeActivator : Component, IAnimationEventReceiver
{
    public BlockSessionContext? _playingBlockSessionContext;

    public void SetContext(BlockSessionContext? playingBlockSessionContext) => _playingBlockSessionContext = playingBlockSessionContext;

    public void CameraShakeActivateName(string name) => _playingBlockSessionContext?.CameraShake?.Shake(name);

    public void CameraShakeActivateNumber(int number) => GameView.Of(_playingBlockSessionContext)?.CameraShake?.Shake(number);

    public void OnAnimationEvent(AnimationEvent animationEvent)
    {
        switch (animationEvent.Name)
        {
            case nameof(CameraShakeActivateName):
                CameraShakeActivateName(animationEvent.StringParameter ?? "");
                break;
            case nameof(CameraShakeActivateNumber):
                CameraShakeActivateNumber(animationEvent.IntParameter);
                break;
        }
    }
}
