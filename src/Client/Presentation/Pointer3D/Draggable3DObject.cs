using System.Numerics;
using Runtime.Core;
using Runtime.Timing;

namespace Client.Presentation.Pointer3D;

/// <summary>
/// Makes its object follow the pointer while its <see cref="Interactable3D"/> is dragged: lifted by
/// <see cref="dragHeight"/> toward the camera along z, smoothed over <see cref="dragSpeed"/> seconds, and put
/// back to its starting z when dropped.
/// </summary>
public class Draggable3DObject : Component
{
    public float dragSpeed = 0.1f;
    public float dragHeight = 0.2f;
    protected Vector3 velocity;
    private bool _isDragged;
    private Vector3 _initialDragPosition;
    private float _initialCameraOffset;
    private float _liftDirection = 1f;
    private Interactable3D? _interactable;

    public bool IsDragged => _isDragged;

    protected override void Awake() => Subscribe();

    // An interactable added after this component is picked up when the object starts.
    protected override void Start()
    {
        if (_interactable == null) Subscribe();
    }

    private void Subscribe()
    {
        _interactable = GetComponent<Interactable3D>();
        if (_interactable is not { } drag) return;
        Subscribe<Action<Interactable3D>>(OnBeginDrag, h => drag.BeginDragEvent += h, h => drag.BeginDragEvent -= h);
        Subscribe<Action<Interactable3D>>(OnDrag, h => drag.DragEvent += h, h => drag.DragEvent -= h);
        Subscribe<Action<Interactable3D>>(OnEndDrag, h => drag.EndDragEvent += h, h => drag.EndDragEvent -= h);
    }

    public virtual void OnBeginDrag(Interactable3D interactable)
    {
        if (!ReferenceEquals(interactable, _interactable)) return;
        _isDragged = true;
        _initialDragPosition = Transform.Position;
        _initialCameraOffset = UI3DPointer.Instance?.GetDistanceFromCamera(_initialDragPosition) ?? 0f;
        // Lifted toward the camera whichever side of the table it looks from (cameras here look down -z).
        var camera = UI3DPointer.Instance?.GetActivePointerCamera();
        _liftDirection = camera != null && camera.Transform.Position.Z < _initialDragPosition.Z ? -1f : 1f;
        velocity = Vector3.Zero;
    }

    public virtual void OnDrag(Interactable3D interactable)
    {
        if (!_isDragged || UI3DPointer.Instance is not { } pointer) return;
        var ray = pointer.GetScreenRay();
        var target = ray.GetPoint(_initialCameraOffset);
        target.Z = _initialDragPosition.Z + _liftDirection * dragHeight;
        Transform.Position = SmoothDamping.Step(Transform.Position, target, ref velocity, dragSpeed, Time.DeltaTime);
    }

    public virtual void OnEndDrag(Interactable3D interactable)
    {
        if (!ReferenceEquals(interactable, _interactable)) return;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, _initialDragPosition.Z);
        _isDragged = false;
    }
}
