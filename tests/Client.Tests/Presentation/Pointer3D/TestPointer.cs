/*
 * Turns the pointer position and left button into calls on one Interactable3D at a time. Awake
 * claims the static Instance and creates the input actions, OnEnable subscribes OnClick, and Start
 * picks the camera. Update then casts a ray and keeps the result in _last, which OnClick uses as
 * its target, so a press reaches an object only after a frame has hovered it.
 */
using Client.Presentation.Pointer3D;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Input;
using Runtime.Physics;
using Runtime.Rendering;

namespace Client.Tests.Presentation.Pointer3D;

/// <summary>
/// Single-camera pointer for test scenes: rays from the main camera, enter/exit/down/up to the
/// <see cref="Interactable3D"/> on the hit collider. No weights, no drag, no camera layouts.
/// </summary>
public sealed class TestPointer : Component
{
    private InputAction _pointAction = null!;
    private InputAction _clickAction = null!;
    private Camera? _camera;
    private Interactable3D? _last;
    private bool _locked;
    /// <summary>
    /// Stays false on a duplicate, whose actions were never created; OnEnable and OnDisable test it
    /// before touching them.
    /// </summary>
    private bool _isInstance;

    public static TestPointer? Instance { get; private set; }

    public Interactable3D? LastInteractable => _last;

    protected override void Awake()
    {
        if (Instance != null && Instance.IsAlive)
        {
            Runtime.Core.SceneObject.Destroy(this);
            return;
        }
        Instance = this;
        _isInstance = true;
        _pointAction = new InputAction("Point", InputActionType.Value, InputBinding.Pointer);
        _clickAction = new InputAction("Click", InputActionType.Button, InputBinding.Of(PointerButton.Left));
    }

    protected override void OnEnable()
    {
        if (!_isInstance) return;
        _clickAction.Enable();
        _clickAction.Performed += OnClick;
    }

    protected override void OnDisable()
    {
        if (!_isInstance) return;
        _clickAction.Performed -= OnClick;
        _clickAction.Disable();
    }

    protected override void OnDestroy()
    {
        // A duplicate being destroyed must not clear the Instance that belongs to the first
        // pointer.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Start() => _camera = Camera.Main;

    /// <summary>
    /// Freezes the hover by stopping Update. OnClick does not look at the lock, so presses still go
    /// to the held object.
    /// </summary>
    public void LockInteractable() => _locked = true;

    public void UnlockInteractable() => _locked = false;

    protected override void Update()
    {
        if (_locked || _camera == null) return;
        var data = new PointerEventData(UIEventSystem.Current) { Position = _pointAction.ReadVector2() };
        Interactable3D? found = null;
        if (Physics.Raycast(_camera.ScreenPointToRay(data.Position), out var hit)) found = hit.Collider.GetComponent<Interactable3D>();
        // Nothing is sent while the target stays the same. On a change the old one gets its exit
        // before the new one gets its enter, and a destroyed one is skipped.
        if (ReferenceEquals(found, _last)) return;
        if (_last is { IsAlive: true }) _last.OnPointerExit(data);
        _last = found;
        _last?.OnPointerEnter(data);
    }

    private void OnClick(InputActionContext context)
    {
        if (_last == null) return;
        var data = new PointerEventData(UIEventSystem.Current) { Position = _pointAction.ReadVector2() };
        // Performed is handled for both press and release; the button value tells which one this
        // is.
        if (context.ReadValueAsButton())
        {
            _last.OnPointerDown(data);
            return;
        }
        _last.OnPointerUp(data);
        _pointAction.ResetState();
    }
}
