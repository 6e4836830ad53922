using System.Numerics;
using Client.Presentation.Pointer3D;
using Runtime.Core;

namespace Client.Sound.Cards;

/// <summary>
/// A card's motion as its sounds hear it: a whoosh when it starts to move, one click in its life when it first comes
/// to rest, and hover allowed after it has rested a while and the last hover sound is old enough. Main thread.
/// </summary>
internal sealed class FlyMotion(Vector3 start)
{
    public float movementThreshold = 0.01f;
    public float stationaryThreshold = 0.2f;
    public float hoverCooldown = 0.5f;

    private Vector3 _last = start;
    private bool _moving, _clicked, _canHover;
    private float _rest, _lastHover;

    public FlyStep Step(Vector3 position, float deltaTime)
    {
        bool moving = Vector3.Distance(position, _last) > movementThreshold;
        var step = FlyStep.None;
        if (!moving)
        {
            if (_moving && !_clicked)
            {
                step = FlyStep.Click;
                _clicked = true;
            }
            _rest += deltaTime;
            if (_rest >= stationaryThreshold) _canHover = true;
        }
        else
        {
            if (!_moving) step = FlyStep.Whoosh;
            _rest = 0f;
            _canHover = false;
        }
        _moving = moving;
        _last = position;
        return step;
    }

    /// <summary>Listens, while <paramref name="owner"/> is enabled, to the card's pointer enter and select events.</summary>
    public static void Listen(Component owner, Interactable3D? interactable, Action enter, Action<bool> select)
    {
        if (interactable is null) return;
        owner.OwnWhileEnabled(owner.Subscribe<Action<Interactable3D>>(_ => enter(), h => interactable.PointerEnterEvent += h, h => interactable.PointerEnterEvent -= h));
        owner.OwnWhileEnabled(owner.Subscribe<Action<Interactable3D, bool>>((_, selected) => select(selected), h => interactable.SelectEvent += h, h => interactable.SelectEvent -= h));
    }

    /// <summary>Steps the motion and plays what it asks for through <paramref name="whoosh"/> or <paramref name="click"/>.</summary>
    public void Update(Vector3 position, float deltaTime, Action whoosh, Action click)
    {
        var step = Step(position, deltaTime);
        if (step == FlyStep.Whoosh) whoosh();
        else if (step == FlyStep.Click) click();
    }

    /// <summary>True (and the cooldown restarts) when a hover may sound now.</summary>
    public bool TryHover(float now)
    {
        if (!_canHover || now - _lastHover <= hoverCooldown) return false;
        _lastHover = now;
        return true;
    }
}
